using System.Diagnostics;
using System.Globalization;
using Platform;
using Platform.Raylib;

namespace Benchmarks;

/// <summary>
/// Time from process start to the first presented frame: the game's own executable (StretcherCrew,
/// with a data folder that already holds a save, quitting after one frame) against a bare raylib
/// window (BareWindow: the same window, a small 3D scene and a line of text drawn off-screen and
/// shown letterboxed), both built the same way and started the same way, alternately, in fresh
/// processes. Each reports the moment its first frame was shown against the clock reading taken
/// here just before it was started, so process creation counts too. By default both come from this
/// benchmark's own build; FIRST_FRAME_GAME and FIRST_FRAME_BARE name other executables (published
/// builds: tools/first-frame.sh). FIRST_FRAME_ROUNDS sets the rounds (7). FIRST_FRAME_OTHER names a
/// second build of the game (an earlier version, say) started in the same rounds, so a change is
/// measured against it side by side. Needs a display.
/// </summary>
public sealed class FirstFrameBenchmark : IQuickBenchmark
{
    private const int DEFAULT_ROUNDS = 7;
    private const string SHOWN = "first frame shown";

    public string Name => "first-frame";

    public string Run()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return "first-frame: 0x bare raylib";
        }
        Result result = Measure();
        result.Print();
        string other = result.OtherTimes.Length == 0 ? ""
            : $", other game {result.Other:F0} ms ({result.Other / result.Bare:F2}x)";
        return $"first-frame: {result.Ratio:F2}x bare raylib, game {result.Game:F0} ms, bare raylib {result.Bare:F0} ms{other} (medians of {result.Rounds})";
    }

    /// <summary>The medians and spreads of both sides over the rounds, with the game's timeline from its median start.</summary>
    public sealed record Result(double Game, double Bare, double[] GameTimes, double[] BareTimes, string GameTimeline, string GameExecutable, string BareExecutable)
    {
        /// <summary>The other game's times (FIRST_FRAME_OTHER), empty without one.</summary>
        public double[] OtherTimes { get; init; } = [];

        public double Other => OtherTimes.Length == 0 ? 0 : Median(OtherTimes);

        public string OtherTimeline { get; init; } = "";

        public int Rounds => GameTimes.Length;

        public double Ratio => Game / Bare;

        public void Print()
        {
            Console.WriteLine($"game: {GameExecutable}");
            Console.WriteLine($"bare: {BareExecutable}");
            Console.WriteLine($"game ms: {string.Join(' ', GameTimes.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))}");
            Console.WriteLine($"bare ms: {string.Join(' ', BareTimes.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))}");
            Console.WriteLine("game's start-up, median run (ms since the process was started, [thread]):");
            Console.Write(GameTimeline);
            if (OtherTimes.Length > 0)
            {
                Console.WriteLine($"other ms: {string.Join(' ', OtherTimes.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))}");
                Console.WriteLine("other game's start-up, median run:");
                Console.Write(OtherTimeline);
            }
            Console.WriteLine($"process start to first presented frame: game {Game:F0} ms (spread {GameTimes.Min():F0}-{GameTimes.Max():F0}), bare raylib {Bare:F0} ms (spread {BareTimes.Min():F0}-{BareTimes.Max():F0}), medians of {Rounds}");
        }
    }

    public static Result Measure()
    {
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("FIRST_FRAME_ROUNDS"), out int r) && r > 0 ? r : DEFAULT_ROUNDS;
        string game = Environment.GetEnvironmentVariable("FIRST_FRAME_GAME") ?? Beside("StretcherCrew");
        string bare = Environment.GetEnvironmentVariable("FIRST_FRAME_BARE") ?? Beside("BareWindow");
        string? other = Environment.GetEnvironmentVariable("FIRST_FRAME_OTHER");
        string data = Path.Combine(Path.GetTempPath(), $"first-frame-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        try
        {
            string[] gameArgs = ["--frames", "1", "--data-dir", data];
            // Not timed: the first game makes the save a player has, and both warm the file cache.
            Start(game, gameArgs);
            Start(bare, []);
            if (other != null)
            {
                Start(other, gameArgs);
            }
            var gameRuns = new List<(double Ms, string Timeline)>();
            var bareTimes = new List<double>();
            var otherRuns = new List<(double Ms, string Timeline)>();
            var order = new List<Action>
            {
                () => gameRuns.Add(Start(game, gameArgs)),
                () => bareTimes.Add(Start(bare, []).Ms),
            };
            if (other != null)
            {
                order.Add(() => otherRuns.Add(Start(other, gameArgs)));
            }
            for (int i = 0; i < rounds; i++)
            {
                // Each round starts with another of them, so a drift in the machine's load falls on all.
                for (int k = 0; k < order.Count; k++)
                {
                    order[(i + k) % order.Count]();
                }
            }
            double[] gameTimes = [.. gameRuns.Select(g => g.Ms)];
            (double Ms, string Timeline) median = gameRuns.OrderBy(g => g.Ms).ElementAt(gameRuns.Count / 2);
            return new Result(median.Ms, Median(bareTimes), gameTimes, [.. bareTimes], median.Timeline, game, bare)
            {
                OtherTimes = [.. otherRuns.Select(g => g.Ms)],
                OtherTimeline = otherRuns.Count == 0 ? "" : otherRuns.OrderBy(g => g.Ms).ElementAt(otherRuns.Count / 2).Timeline,
            };
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static string Beside(string name) =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? name + ".exe" : name);

    /// <summary>Starts the executable with the launch clock reading in its environment; returns its first-frame milliseconds and the timeline it printed.</summary>
    private static (double Ms, string Timeline) Start(string executable, string[] args)
    {
        if (!File.Exists(executable))
        {
            throw new FileNotFoundException($"first-frame: {executable} does not exist (build the benchmarks, or name it in FIRST_FRAME_GAME / FIRST_FRAME_BARE)");
        }
        var psi = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            psi.ArgumentList.Add(arg);
        }
        psi.Environment[StartupTimeline.ENVIRONMENT_VARIABLE] = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);
        using Process child = Process.Start(psi)!;
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        string errors = child.StandardError.ReadToEnd();
        output.GetAwaiter().GetResult();
        child.WaitForExit();
        string? line = errors.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.EndsWith(SHOWN, StringComparison.Ordinal));
        if (line == null)
        {
            throw new InvalidOperationException($"first-frame: {Path.GetFileName(executable)} showed no frame (exit code {child.ExitCode}): {errors.Trim()}");
        }
        double ms = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
        string timeline = string.Concat(errors.Split('\n').Where(l => l.Length > 0 && char.IsDigit(l.TrimStart().FirstOrDefault())).Select(l => l + "\n"));
        return (ms, timeline);
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }
}
