using System.Diagnostics;

namespace LevelLab;

/// <summary>
/// Plays level files with the bot for a range of seeds, each run in a child process of its own (the
/// game keeps a run's state in statics), a bounded number at a time.
/// </summary>
internal static class Prover
{
    public static IReadOnlyList<LevelFigures> Prove(IReadOnlyList<string> files, int firstSeed, int lastSeed, int jobs, int maxFrames, TextWriter? progress = null)
    {
        var work = new List<(int File, int Seed)>();
        for (int f = 0; f < files.Count; f++)
        {
            for (int seed = firstSeed; seed <= lastSeed; seed++)
            {
                work.Add((f, seed));
            }
        }
        var results = new RunFigures[work.Count];
        int done = 0;
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            (int f, int seed) = work[i];
            results[i] = RunChild(files[f], seed, maxFrames);
            int count = Interlocked.Increment(ref done);
            if (progress != null && (count % 50 == 0 || count == work.Count))
            {
                lock (progress)
                {
                    progress.WriteLine($"{count}/{work.Count} runs");
                }
            }
        });
        int perFile = lastSeed - firstSeed + 1;
        var figures = new List<LevelFigures>();
        for (int f = 0; f < files.Count; f++)
        {
            figures.Add(new LevelFigures(files[f], results.Skip(f * perFile).Take(perFile).ToArray()));
        }
        return figures;
    }

    private static string DotnetHost()
    {
        string? process = Environment.ProcessPath;
        if (process != null && Path.GetFileNameWithoutExtension(process) == "dotnet")
        {
            return process;
        }
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    private static RunFigures RunChild(string file, int seed, int maxFrames)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The lab's own assembly plays the run, through the dotnet host this process runs on (a test host too).
        start.FileName = DotnetHost();
        start.ArgumentList.Add(typeof(Prover).Assembly.Location);
        foreach (string arg in new[] { "play", Path.GetFullPath(file), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--max-frames", maxFrames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("the run could not be started");
        Task<string> error = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (string line in output.Split('\n'))
        {
            if (RunFigures.Parse(line.Trim()) is { } figures)
            {
                return figures;
            }
        }
        string problem = error.Result.Trim();
        return new RunFigures(false, 0, 0, 0, 0, problem.Length > 0 ? problem : $"the run ended with exit code {child.ExitCode} and no result");
    }
}
