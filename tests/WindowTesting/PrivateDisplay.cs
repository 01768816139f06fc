using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace WindowTesting;

/// <summary>
/// An X display of its own, a fresh Xvfb server, so that no window of another test or program can cover a test's
/// window or take its focus. Its desktop may ask for a scale factor, as a desktop on a 4K screen at 200 % does: its
/// resources say Xft.dpi, which is how the window library learns the scale.
/// <para>
/// This holds a connection to the server for as long as it lives, and the server is told to stop when its last
/// connection closes: so it keeps its resources (a server forgets them when its last client leaves), and it goes
/// with this process however the process ends, its lock file and socket cleaned up.
/// </para>
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;
    private IntPtr connection;

    private PrivateDisplay(Process server, string name, IntPtr connection)
    {
        this.server = server;
        this.connection = connection;
        Name = name;
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Why no such display, with the programs named, can be used here; null when it can.</summary>
    public static string? Unavailable(params string[] programs)
    {
        if (!OperatingSystem.IsLinux())
            return "Xvfb displays are started only on Linux.";
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':');
        var missing = programs.Prepend("Xvfb").Where(program => !folders.Any(folder => File.Exists(Path.Combine(folder, program)))).ToList();
        return missing.Count == 0 ? null : $"{string.Join(" and ", missing)} not installed (apt-get install xvfb xdotool).";
    }

    /// <summary>Starts a server with a screen of the given size whose desktop asks for <paramref name="dotsPerInch"/> (96 is a scale of one).</summary>
    public static PrivateDisplay Start(int width, int height, int dotsPerInch = 96)
    {
        var start = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-terminate"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = Process.Start(start)!;
        // Read as it comes, so that the server never waits on a full pipe; kept for a failure's message.
        var said = new StringBuilder();
        server.ErrorDataReceived += (_, line) =>
        {
            lock (said)
                said.AppendLine(line.Data);
        };
        server.BeginErrorReadLine();
        // The server writes its display number once it takes connections.
        var number = server.StandardOutput.ReadLine();
        var name = ":" + number?.Trim();
        var connection = number is null ? IntPtr.Zero : XOpenDisplay(name);
        if (connection == IntPtr.Zero)
        {
            if (!server.HasExited)
                server.Kill();
            server.WaitForExit();
            server.Dispose();
            lock (said)
                throw new InvalidOperationException($"Xvfb did not start a display that can be opened: {said}");
        }
        var display = new PrivateDisplay(server, name, connection);
        if (dotsPerInch != 96)
            display.SetResources($"Xft.dpi:\t{dotsPerInch.ToString(CultureInfo.InvariantCulture)}\n");
        return display;
    }

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Name;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        return output.Trim();
    }

    public void Dispose()
    {
        if (connection == IntPtr.Zero)
            return;
        // The last connection closing stops the server, which removes its lock file and socket as it goes.
        XCloseDisplay(connection);
        connection = IntPtr.Zero;
        if (!server.WaitForExit(5_000))
        {
            server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
    }

    /// <summary>The desktop's resources, as xrdb sets them: the RESOURCE_MANAGER text of the root window.</summary>
    private void SetResources(string text)
    {
        var bytes = Encoding.ASCII.GetBytes(text);
        XChangeProperty(connection, XDefaultRootWindow(connection), XInternAtom(connection, "RESOURCE_MANAGER", false), StringType, 8, ReplaceMode, bytes, bytes.Length);
        XSync(connection, false);
    }

    private const ulong StringType = 31;
    private const int ReplaceMode = 0;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, byte[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);
}
