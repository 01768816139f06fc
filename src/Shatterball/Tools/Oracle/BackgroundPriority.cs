using System.Runtime.InteropServices;

namespace Shatterball.Tools.Oracle;

/// <summary>
/// Puts the calling thread below the window's priority, so that the searches beside the player never take the
/// frame's core. .NET sets thread priorities on Windows and macOS; on Linux it leaves them, and a thread is given a
/// higher nice value of its own instead (which an unprivileged process may always do).
/// </summary>
internal static class BackgroundPriority
{
    /// <summary>Nice values run from −20 to 19; 10 leaves the searches any core the window and the rest of the desktop do not want.</summary>
    private const int Nice = 10;

    private const int ProcessWhich = 0; // PRIO_PROCESS: on Linux, with a thread id, one thread

    public static void Lower()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            // A failure leaves the thread at normal priority, which costs the window nothing it would not lose anyway
            // to any other busy program.
            _ = SetPriority(ProcessWhich, ThreadId(), Nice);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int ThreadId();

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static extern int SetPriority(int which, int who, int priority);
}
