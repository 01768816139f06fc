namespace Engine.Tests.Core;

/// <summary>Measures what a steady stretch of work allocates.</summary>
internal static class SteadyState
{
    public const int Windows = 3;

    /// <summary>
    /// The bytes allocated on this thread by the least-allocating of <paramref name="windows"/> runs of
    /// <paramref name="window"/>. The runtime itself now and then allocates a few kilobytes on a thread whose code it
    /// has just optimised, more often on a busy machine, where its optimising lags into the measurement (seen as 8 KB
    /// in one physics window of a full run beside others); what the work itself allocates shows in every run.
    /// </summary>
    public static long LeastAllocated(Action window, int windows = Windows)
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
