namespace Tintfall.Testing;

/// <summary>
/// Measures what a stretch of frames allocates on this thread. The runtime may still swap in faster code late on
/// a busy machine, or a thread-pool queue may grow once, and either allocates a little one time; what runs every
/// frame shows in every window. So a check asks for one clean window out of a few.
/// </summary>
public static class AllocationWindows
{
    /// <summary>
    /// Runs <paramref name="runWindow"/> (one window of frames) until a window allocates nothing, at most
    /// <paramref name="tries"/> times, and returns the bytes each window allocated; the last is 0 if one was clean.
    /// </summary>
    public static List<long> UntilClean(Action runWindow, int tries = 4)
    {
        var windows = new List<long>();
        for (int i = 0; i < tries; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            runWindow();
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (windows[^1] == 0) break;
        }
        return windows;
    }
}
