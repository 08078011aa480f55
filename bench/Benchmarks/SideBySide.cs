using System.Diagnostics;

namespace Benchmarks;

/// <summary>Times a subject against its baseline in the same run: a shared warm-up, then interleaved rounds.</summary>
internal static class SideBySide
{
    public const int ROUNDS = 5;

    /// <summary>
    /// Best nanoseconds per iteration of each side over <see cref="ROUNDS"/> rounds, and the most bytes
    /// the subject allocated in one round, per iteration. <paramref name="beforeSubject"/> and
    /// <paramref name="beforeBaseline"/> run before each side's round (to make its runtime current).
    /// </summary>
    public static (double Subject, double Baseline, long SubjectBytesPerIteration) Measure(
        Action subject, Action baseline, int warmup, int iterations, Action? beforeSubject = null, Action? beforeBaseline = null)
    {
        for (int i = 0; i < warmup; i++)
        {
            beforeSubject?.Invoke();
            subject();
            beforeBaseline?.Invoke();
            baseline();
        }
        double bestSubject = double.MaxValue, bestBaseline = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < ROUNDS; round++)
        {
            beforeSubject?.Invoke();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++)
            {
                subject();
            }
            sw.Stop();
            bytes = Math.Max(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
            bestSubject = Math.Min(bestSubject, sw.Elapsed.TotalNanoseconds / iterations);

            beforeBaseline?.Invoke();
            sw.Restart();
            for (int i = 0; i < iterations; i++)
            {
                baseline();
            }
            sw.Stop();
            bestBaseline = Math.Min(bestBaseline, sw.Elapsed.TotalNanoseconds / iterations);
        }
        return (bestSubject, bestBaseline, bytes / iterations);
    }
}
