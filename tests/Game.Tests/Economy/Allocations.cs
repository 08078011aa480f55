namespace Game.Tests.Economy;

/// <summary>Bytes allocated on this thread by an action, the least of a few runs so one-off JIT work does not count.</summary>
internal static class Allocations
{
    public static long Least(Action run, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
