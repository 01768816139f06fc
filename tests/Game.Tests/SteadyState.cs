namespace Game.Tests;

/// <summary>Measures what a steady stretch of frames allocates.</summary>
internal static class SteadyState
{
    /// <summary>
    /// The bytes allocated on this thread by the least-allocating of <paramref name="windows"/> runs of
    /// <paramref name="window"/>. The runtime itself allocates now and then on a thread whose code it has just
    /// optimised (more often when the machine is busy and its optimising lags), but what the frames allocate shows in
    /// every run.
    /// </summary>
    public static long LeastAllocated(int windows, Action window)
    {
        var least = long.MaxValue;
        for (var i = 0; i < windows; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
