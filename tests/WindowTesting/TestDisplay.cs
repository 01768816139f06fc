using System.Runtime.InteropServices;

namespace WindowTesting;

/// <summary>
/// The display the windows of this test process open on. Where Xvfb is installed, every window test process gets a
/// display of its own (<see cref="PrivateDisplay"/>), so that the windows of the test assemblies that run side by
/// side never cover each other or take each other's focus, and a window that loses the focus is one a test took it
/// from. Elsewhere the windows open on the desktop's display, where another program's window may cover them.
/// </summary>
public static class TestDisplay
{
    private static readonly Lock Gate = new();
    private static bool decided;
    private static string? unusable;
    private static PrivateDisplay? own;

    /// <summary>
    /// Moves this process onto a display of its own the first time it is called, before any window is opened;
    /// returns why no window can be opened here, or null when one can. Processes started afterwards inherit the
    /// display.
    /// </summary>
    public static string? Use()
    {
        lock (Gate)
        {
            if (!decided)
            {
                unusable = Choose();
                decided = true;
            }
            return unusable;
        }
    }

    private static string? Choose()
    {
        if (PrivateDisplay.Unavailable() is null)
        {
            own = PrivateDisplay.Start(1920, 1080);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => own.Dispose();
            // The window library reads DISPLAY from the process's native environment, which .NET's own copy does
            // not reach on Unix; the processes a test starts take .NET's copy. So both are set, before the first
            // window of the process opens.
            Environment.SetEnvironmentVariable("DISPLAY", own.Name);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            if (setenv("DISPLAY", own.Name, 1) != 0 || unsetenv("WAYLAND_DISPLAY") != 0)
                throw new InvalidOperationException($"DISPLAY could not be set to {own.Name}.");
            return null;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        return "No display: Xvfb is not installed (apt-get install xvfb) and DISPLAY and WAYLAND_DISPLAY are unset.";
    }

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv(string name);
}
