namespace Corvane.Engine.Hosting;

/// <summary>
/// Measures the garbage that steady frames make. The runtime itself allocates now and then on the thread it
/// happens to run on (method tiering, a first-use cache filled by whichever game touches it first), so one
/// window can show bytes that no frame makes again; garbage made by the frames shows in every window.
/// </summary>
public static class AllocationProbe
{
    /// <summary>Runs <paramref name="window"/> up to <paramref name="windows"/> times (stopping at the first clean
    /// one) and returns the fewest bytes it allocated on this thread in one run.</summary>
    public static long Steady(Action window, int windows = 3)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentOutOfRangeException.ThrowIfLessThan(windows, 1);
        long fewest = long.MaxValue;
        for (int i = 0; i < windows && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
