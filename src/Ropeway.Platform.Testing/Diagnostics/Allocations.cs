namespace Ropeway.Platform.Testing;

/// <summary>Counts what steady work allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes any of <paramref name="windows"/> runs of <paramref name="work"/>
    /// allocated. Steady work that allocates does so in every window; a one-off of the runtime's
    /// own (a method recompiled hot, a cache made on first use) shows in one window at most, so
    /// the quietest window is the honest figure.
    /// </summary>
    public static long Quietest(Action work, int windows = 3)
    {
        ArgumentNullException.ThrowIfNull(work);
        long quietest = long.MaxValue;
        for (int window = 0; window < windows; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return quietest;
    }
}
