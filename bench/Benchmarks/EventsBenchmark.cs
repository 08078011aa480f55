/*
 * Compares two ways of calling the same eight handlers: through the static gameplay event, and
 * through one combined delegate. Run subscribes the handlers to both, warms both up, then times
 * them in turn over five rounds, keeping the best time of each and the hub's highest allocation.
 * Each handler bumps a counter on the benchmark, so the calls have a visible effect.
 */
using System.Diagnostics;

namespace Benchmarks;

/// <summary>
/// Sending a gameplay event to 8 subscribers through the hub's handler array, against invoking one
/// multicast delegate of the same 8 handlers; sends must not allocate.
/// </summary>
public sealed class EventsBenchmark : IQuickBenchmark
{
    private const int SUBSCRIBERS = 8;
    private const int WARMUP = 20000;
    private const int SENDS = 2000000;

    /// <summary>
    /// Never reset, and raised by both sides: eight handlers, two sides and 10,020,000 sends on
    /// each make 160,320,000 calls in a first run, well within an int.
    /// </summary>
    private int m_calls;

    public string Name => "events";

    public string Run()
    {
        GameplayEvents.BasicDelegate? plain = null;
        var handlers = new GameplayEvents.BasicDelegate[SUBSCRIBERS];
        for (int i = 0; i < SUBSCRIBERS; i++)
        {
            // A new Counter each time gives eight delegates with different targets, so each
            // removal below takes out its own handler.
            handlers[i] = new Counter(this).Call;
            GameplayEvents.DummyEvent += handlers[i];
            plain += handlers[i];
        }
        try
        {
            for (int i = 0; i < WARMUP; i++)
            {
                GameplayEvents.SendDummyEvent();
                plain!();
            }
            double bestHub = double.MaxValue, bestPlain = double.MaxValue;
            long bytes = 0;
            for (int round = 0; round < 5; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < SENDS; i++)
                {
                    GameplayEvents.SendDummyEvent();
                }
                sw.Stop();
                bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
                bestHub = Math.Min(bestHub, sw.Elapsed.TotalNanoseconds / SENDS);

                sw.Restart();
                for (int i = 0; i < SENDS; i++)
                {
                    plain!();
                }
                sw.Stop();
                bestPlain = Math.Min(bestPlain, sw.Elapsed.TotalNanoseconds / SENDS);
            }
            Console.WriteLine($"hub send: {bestHub:F1} ns, multicast delegate: {bestPlain:F1} ns ({SUBSCRIBERS} subscribers, {m_calls} calls)");
            return $"events: {bestHub / bestPlain:F2}x multicast delegate, {bytes / SENDS} B/send";
        }
        finally
        {
            // The event is static and outlives this run; handlers left on it would stay reachable
            // and be called by later sends.
            foreach (GameplayEvents.BasicDelegate h in handlers)
            {
                GameplayEvents.DummyEvent -= h;
            }
        }
    }

    private sealed class Counter(EventsBenchmark owner)
    {
        public void Call() => owner.m_calls++;
    }
}
