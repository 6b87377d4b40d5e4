namespace ChainFall.Testing;

/// <summary>Managed bytes the calling thread allocates while an action runs, counted exactly.</summary>
public static class ThreadAllocations
{
    /// <summary>
    /// Runs <paramref name="action"/> and returns the bytes it allocated on this thread. A collection first
    /// empties the thread's allocation buffer: the runtime may retire a half-used buffer at any moment when
    /// other threads are busy (tests running beside this one), and the thread's count then jumps by the
    /// unused rest of it (a few kilobytes) although nothing was allocated. An empty buffer has no rest, so
    /// only real allocations are counted.
    /// </summary>
    public static long During(Action action)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
