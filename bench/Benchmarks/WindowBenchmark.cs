using System.Diagnostics;
using Platform;
using Platform.Raylib;

namespace Benchmarks;

/// <summary>
/// The real game in its 540 × 960 window with the autoplayer at the controls through the first ten
/// levels, frame rate uncapped: median and p99 of the time between presented frames, level loads
/// included, the slowest frame, and bytes allocated per frame once a level has settled. Then the time
/// from process start to the first presented frame against a bare raylib window, as
/// <see cref="FirstFrameBenchmark"/> measures it. Needs a display (Xvfb will do).
/// </summary>
public sealed class WindowBenchmark : IQuickBenchmark
{
    private const int WARMUP = 300;
    private const int MAX_FRAMES = 60_000;
    // The first ten levels: every kind of hazard, in a few minutes.
    private const int LEVELS = 10;

    public string Name => "window";

    public string Run()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return "window: p99 0 ms including level loads, first frame 0x bare raylib";
        }
        (double median, double p99, double steadyP99, double worst, int count, long bytesPerFrame) = FrameTimes();
        if (Environment.GetEnvironmentVariable("WINDOW_BENCH_LEVELS") != null)
        {
            Console.WriteLine($"frames: median {median:F2} ms, p99 {p99:F2} ms, slowest {worst:F1} ms over {count}; settled p99 {steadyP99:F2} ms");
            return "window: frames only";
        }
        FirstFrameBenchmark.Result first = FirstFrameBenchmark.Measure();
        Console.WriteLine($"window frames (autoplay over {LEVELS} levels, uncapped, {count} frames after {WARMUP} warm-up frames): median {median:F2} ms, p99 {p99:F2} ms, slowest {worst:F1} ms; p99 of settled play (no level loading) {steadyP99:F2} ms, {bytesPerFrame} B/frame");
        first.Print();
        return $"window: p99 {p99:F1} ms including level loads, first frame {first.Ratio:F2}x bare raylib";
    }

    private static (double Median, double P99, double SteadyP99, double Worst, int Count, long BytesPerFrame) FrameTimes()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        // For looking at a few levels alone: WINDOW_BENCH_LEVEL (0-based first) and WINDOW_BENCH_LEVELS (how many).
        int first = int.TryParse(Environment.GetEnvironmentVariable("WINDOW_BENCH_LEVEL"), out int f) ? f : 0;
        int levels = int.TryParse(Environment.GetEnvironmentVariable("WINDOW_BENCH_LEVELS"), out int n) ? n : Math.Min(LEVELS, GameSetup.ShippedLevelCount() - first);
        runtime.Settings.SetInt(GameManager.LEVEL_KEY, first);
        var session = new AutoPlaySession(levels);
        runtime.InputSource = session.Player;
        GameSetup.Install(runtime);
        runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
        var intervals = new List<double>(MAX_FRAMES);
        var steady = new List<double>(MAX_FRAMES);
        long last = 0;
        long steadyBytes = 0;
        int steadyFrames = 0;
        long bytesAtLast = 0;
        int frame = 0;
        AutoPlayLevel? level = null;
        int sinceLevel = 0;
        var levelChanges = new List<int>();
        // WINDOW_BENCH_PROFILE=1: where the time goes, pass by pass (each pass waits for the driver, so frames are slower).
        RenderProfile? profile = Environment.GetEnvironmentVariable("WINDOW_BENCH_PROFILE") == "1" ? new RenderProfile(MAX_FRAMES) : null;
        WindowHost.Run(runtime, new WindowOptions { MaxFrames = MAX_FRAMES, FixedStep = true, Profile = profile }, r =>
        {
            // Uncapped, so what is measured is the frame's own work, not the wait for the display.
            r.Time.TargetFrameRate = -1;
            if (session.AfterFrame(r.Time.FrameCount))
            {
                r.RequestQuit();
            }
            long now = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            if (frame > WARMUP)
            {
                intervals.Add((now - last) * 1e3 / Stopwatch.Frequency);
                if (session.Player.Current != null && session.Player.Current == level && sinceLevel > 60)
                {
                    steadyBytes += bytes - bytesAtLast;
                    steady.Add((now - last) * 1e3 / Stopwatch.Frequency);
                    steadyFrames++;
                }
            }
            if (session.Player.Current != level)
            {
                levelChanges.Add(frame);
            }
            sinceLevel = session.Player.Current == level ? sinceLevel + 1 : 0;
            level = session.Player.Current;
            last = now;
            bytesAtLast = bytes;
            frame++;
        });
        if (profile != null)
        {
            PrintProfile(profile, levelChanges);
        }
        double[] sorted = [.. intervals.Order()];
        double[] settled = steady.Count > 0 ? [.. steady.Order()] : [0];
        if (!session.Succeeded)
        {
            Console.WriteLine($"the autoplayer completed {session.Passed} of the levels, failed {session.Failed}");
        }
        return (sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)], settled[(int)(settled.Length * 0.99)], sorted[^1],
            sorted.Length, steadyBytes / Math.Max(1, steadyFrames));
    }

    /// <summary>Per pass: the median, the mean, and the mean over the slowest 1% of frames.</summary>
    private static void PrintProfile(RenderProfile profile, List<int> levelChanges)
    {
        List<double[]> frames = [.. profile.Frames.Skip(WARMUP)];
        if (frames.Count == 0)
        {
            return;
        }
        List<double[]> slowest = [.. frames.OrderByDescending(f => f.Sum()).Take(Math.Max(1, frames.Count / 100))];
        Console.WriteLine($"profile over {frames.Count} frames (ms; each pass waits for the driver): pass, median, mean, mean of the slowest 1% of frames");
        for (int p = 0; p < RenderProfile.PASS_COUNT; p++)
        {
            double[] values = [.. frames.Select(f => f[p]).Order()];
            Console.WriteLine($"  {RenderProfile.PassNames[p],-13} {values[values.Length / 2],7:F2} {values.Average(),7:F2} {slowest.Average(f => f[p]),7:F2}");
        }
        double[] totals = [.. frames.Select(f => f.Sum()).Order()];
        Console.WriteLine($"  {"total",-13} {totals[totals.Length / 2],7:F2} {totals.Average(),7:F2} {slowest.Average(f => f.Sum()),7:F2}  (p99 {totals[(int)(totals.Length * 0.99)]:F2})");
        // Around each change of level (the bot's own count of frames), the slowest frame.
        foreach (int change in levelChanges)
        {
            int from = Math.Max(WARMUP, change - 5), to = Math.Min(profile.Frames.Count - 1, change + 5);
            if (from > to)
            {
                continue;
            }
            int worst = Enumerable.Range(from, to - from + 1).MaxBy(i => profile.Frames[i].Sum());
            Console.WriteLine($"  level change at {change}, slowest near it: {Breakdown(worst, profile.Frames[worst])}");
        }
        // The slowest frames one by one: a level load shows as one pass far above its median, a busy machine as all of them up.
        foreach ((double[] f, int i) in frames.Select((f, i) => (f, i)).OrderByDescending(x => x.f.Sum()).Take(8))
        {
            Console.WriteLine($"  {Breakdown(i + WARMUP, f)}");
        }
    }

    private static string Breakdown(int index, double[] f) =>
        $"frame {index}: {f.Sum():F1} ms = " + string.Join(", ", Enumerable.Range(0, RenderProfile.PASS_COUNT).Where(p => f[p] >= 0.05).Select(p => $"{RenderProfile.PassNames[p]} {f[p]:F1}"));
}
