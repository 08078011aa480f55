/*
 * Measures what the runtime adds to a frame over the bare virtual calls it has to make. The scene
 * builder creates pairs of objects, one ticking and one idle, and collects the ticking behaviours
 * for the plain loop. Run then alternates batches of runtime steps and plain frames, and reports
 * the ratio of the best times with the bytes allocated per runtime frame.
 */
using System.Diagnostics;
using Platform;

namespace Benchmarks;

/// <summary>
/// A frame of 1,000 behaviours that override update, against a plain loop calling the same 1,000
/// methods; 1,000 behaviours that override nothing ride along to show they cost nothing per frame.
/// </summary>
public sealed class FrameBenchmark : IQuickBenchmark
{
    private const int COUNT = 1000;
    private const int WARMUP = 5000;
    private const int FRAMES = 20000;

    public string Name => "frame";

    public string Run()
    {
        using var runtime = new Runtime(new RuntimeOptions());
        var behaviours = new List<Ticker>(COUNT);
        runtime.Scenes.Register("Bench", scene =>
        {
            for (int i = 0; i < COUNT; i++)
            {
                behaviours.Add(scene.Create("Ticker" + i).AddComponent<Ticker>());
                scene.Create("Idle" + i).AddComponent<Idle>();
            }
        });
        runtime.Scenes.LoadNow("Bench");
        // Copied only after LoadNow, which runs the builder that fills the list. These are the
        // very instances in the scene, so both sides advance the same tick counters.
        Behaviour[] plain = [.. behaviours];

        for (int i = 0; i < WARMUP; i++)
        {
            runtime.Step(1f / 60f);
            PlainFrame(plain);
        }

        double bestRuntime = double.MaxValue, bestPlain = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < FRAMES; i++)
            {
                runtime.Step(1f / 60f);
            }
            sw.Stop();
            bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            bestRuntime = Math.Min(bestRuntime, sw.Elapsed.TotalNanoseconds / FRAMES);

            sw.Restart();
            for (int i = 0; i < FRAMES; i++)
            {
                PlainFrame(plain);
            }
            sw.Stop();
            bestPlain = Math.Min(bestPlain, sw.Elapsed.TotalNanoseconds / FRAMES);
        }

        Console.WriteLine($"runtime frame: {bestRuntime:F0} ns, plain loop: {bestPlain:F0} ns (best of 5 runs of {FRAMES} frames)");
        // Integer division: a round that allocates fewer than 20,000 bytes in total is reported as
        // 0 B/frame.
        return $"frame: {bestRuntime / bestPlain:F2}x plain loop, {bytes / FRAMES} B/frame";
    }

    private static void PlainFrame(Behaviour[] tickers)
    {
        // Calls through the base type, so each call is a virtual dispatch; the idle behaviours are
        // not in this array.
        for (int i = 0; i < tickers.Length; i++)
        {
            tickers[i].OnUpdate();
        }
    }

    private class Ticker : Behaviour
    {
        private int m_ticks;

        protected internal override void OnUpdate() => m_ticks++;
    }

    private sealed class Idle : Behaviour
    {
    }
}
