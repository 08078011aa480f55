/*
 * Picks what the benchmark executable runs: with --quick and a name it finds the matching
 * IQuickBenchmark by reflection and prints the line its Run returns, while other arguments go to
 * BenchmarkDotNet's switcher.
 */
using System.Reflection;
using BenchmarkDotNet.Running;

namespace Benchmarks;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "--quick")
        {
            // Each concrete implementer is instantiated before the name is looked up, so it needs
            // a public parameterless constructor, and heavy setup belongs in Run.
            var all = typeof(Program).Assembly.GetTypes()
                .Where(t => typeof(IQuickBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
                .Select(t => (IQuickBenchmark)Activator.CreateInstance(t)!)
                .OrderBy(b => b.Name, StringComparer.Ordinal)
                .ToList();
            if (args.Length < 2)
            {
                Console.Error.WriteLine($"--quick needs a name: {string.Join(", ", all.Select(b => b.Name))}");
                return 2;
            }
            IQuickBenchmark? bench = all.FirstOrDefault(b => b.Name == args[1]);
            if (bench == null)
            {
                Console.Error.WriteLine($"unknown benchmark '{args[1]}'; known: {string.Join(", ", all.Select(b => b.Name))}");
                return 2;
            }
            Console.WriteLine(bench.Run());
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
        return 0;
    }
}
