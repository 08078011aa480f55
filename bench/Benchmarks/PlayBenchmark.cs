using System.Diagnostics;
using Platform;
using VTCore;
using VTCore.Events;
using VTCore.Utils;
using VTGameplay;

namespace Benchmarks;

/// <summary>
/// The autoplayer through every shipped level headless (simulation and logic, no drawing), against
/// the bare physics step of the same level scenes for as many frames. Prints frames per second of
/// wall time, the p99 frame cost, and the bytes allocated per frame once a level has loaded.
/// </summary>
public sealed class PlayBenchmark : IQuickBenchmark
{
    private const float FRAME = 1f / 60f;

    // Frames after a level registers (loading, starts, first contacts) and after it completes (the
    // end-of-level sequence and the next load) do not count as steady play.
    private const int SETTLE_FRAMES = 60;

    public string Name => "play";

    public string Run()
    {
        // The first pass warms the JIT over the very same code paths; only the second is measured.
        PlayRun warm = Play();
        PlayRun run = Play();
        double bare = BarePhysics(run.FramesPerLevel);

        double total = run.Ticks.Sum() * 1e9 / Stopwatch.Frequency;
        double perFrame = total / run.Ticks.Count;
        double[] sorted = [.. run.Ticks.Select(t => t * 1e3 / Stopwatch.Frequency).Order()];
        double p50 = sorted[sorted.Length / 2];
        double p99 = sorted[(int)(sorted.Length * 0.99)];
        double fps = run.Ticks.Count / (total / 1e9);
        long steadyBytes = run.SteadyBytes;
        int steadyFrames = Math.Max(1, run.SteadyFrames);

        Console.WriteLine($"levels: {run.Passed} of {run.FramesPerLevel.Count} completed (warm-up pass {warm.Passed}), {run.Ticks.Count} frames");
        Console.WriteLine($"play: {fps:F0} frames/s of wall time, median {p50:F3} ms, p99 {p99:F3} ms, mean {perFrame / 1e6:F3} ms per frame");
        Console.WriteLine($"bare physics step of the same scenes: {bare / 1e6:F3} ms per frame");
        Console.WriteLine($"steady frames: {run.SteadyFrames}, of which {run.AllocatingFrames} allocated, {steadyBytes} B in all, {run.SteadyBotBytes} B of it in the autoplayer");
        return $"play: {perFrame / bare:F2}x bare physics step, {steadyBytes / steadyFrames} B/frame";
    }

    private static PlayRun Play()
    {
        int levels = GameSetup.ShippedLevelCount();
        var run = new PlayRun();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var session = new AutoPlaySession(levels);
        var bot = new CountingInput(session.Player);
        runtime.InputSource = bot;
        GameSetup.Install(runtime);
        runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);

        int levelFrames = 0;
        AutoPlayLevel? last = null;
        int framesSinceChange = 0;
        while (!session.IsOver)
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long botBefore = bot.Bytes;
            long start = Stopwatch.GetTimestamp();
            runtime.Step(FRAME);
            session.AfterFrame(runtime.Time.FrameCount);
            long ticks = Stopwatch.GetTimestamp() - start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            run.Ticks.Add(ticks);

            AutoPlayLevel? current = session.Player.Current;
            if (current != last)
            {
                if (last != null)
                {
                    run.FramesPerLevel.Add(levelFrames);
                }
                levelFrames = 0;
                framesSinceChange = 0;
                last = current;
            }
            levelFrames++;
            framesSinceChange++;
            if (current != null && framesSinceChange > SETTLE_FRAMES)
            {
                run.SteadyFrames++;
                run.SteadyBytes += bytes;
                run.SteadyBotBytes += bot.Bytes - botBefore;
                run.AllocatingFrames += bytes > 0 ? 1 : 0;
            }
        }
        if (last != null)
        {
            run.FramesPerLevel.Add(levelFrames);
        }
        run.Passed = session.Passed;
        return run;
    }

    /// <summary>Nanoseconds per frame of stepping only the physics world of each level, for that level's share of the frames.</summary>
    private static double BarePhysics(IReadOnlyList<int> framesPerLevel)
    {
        double totalNs = 0;
        int totalFrames = 0;
        for (int level = 0; level < framesPerLevel.Count; level++)
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
            runtime.Settings.SetInt(GameManager.LEVEL_KEY, level);
            GameSetup.Install(runtime);
            runtime.Scenes.LoadNow(GameSetup.MAIN_SCENE);
            runtime.RunUntil(() => GameManager.Instance?.Stretcher != null, 30);
            runtime.RunFrames(5);
            for (int i = 0; i < 500; i++)
            {
                runtime.Physics.Step(FRAME);
            }
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < framesPerLevel[level]; i++)
            {
                runtime.Physics.Step(FRAME);
            }
            totalNs += (Stopwatch.GetTimestamp() - start) * 1e9 / Stopwatch.Frequency;
            totalFrames += framesPerLevel[level];
        }
        return totalNs / Math.Max(1, totalFrames);
    }


    /// <summary>Counts what the autoplayer allocates while it fills the input.</summary>
    private sealed class CountingInput(IInputSource inner) : IInputSource
    {
        public long Bytes { get; private set; }

        public void Fill(Platform.Input.InputState state, int frame)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Fill(state, frame);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private sealed class PlayRun
    {
        public List<long> Ticks { get; } = new(64_000);

        public List<int> FramesPerLevel { get; } = [];

        public int SteadyFrames { get; set; }

        public long SteadyBytes { get; set; }

        public int AllocatingFrames { get; set; }

        public long SteadyBotBytes { get; set; }

        public int Passed { get; set; }
    }
}
