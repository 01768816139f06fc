using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Shatterball.Tests.Raylib;

/// <summary>
/// An X display of its own (a fresh Xvfb server) whose desktop asks for a scale factor, as a desktop on a 4K screen
/// at 200 % does: its resources say Xft.dpi, which is how the window library learns the scale. Being its own, it
/// changes nothing for the windows of other tests. Disposing stops the server.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Why no such display can be started here, or null when it can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux())
            return "Xvfb displays are started only on Linux.";
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(':').Any(folder => File.Exists(Path.Combine(folder, "Xvfb"))) || !path.Split(':').Any(folder => File.Exists(Path.Combine(folder, "xdotool"))))
            return "Xvfb or xdotool is not installed (apt-get install xvfb xdotool).";
        return null;
    }

    /// <summary>Starts a server with a screen of the given size whose desktop asks for <paramref name="dotsPerInch"/> (96 is a scale of one).</summary>
    public static PrivateDisplay Start(int width, int height, int dotsPerInch)
    {
        // Without -noreset the server forgets its resources as soon as the client that set them leaves.
        var start = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = Process.Start(start)!;
        // The server writes its display number once it takes connections.
        var number = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"Xvfb did not start: {server.StandardError.ReadToEnd()}");
        var display = new PrivateDisplay(server, ":" + number.Trim());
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
        server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    /// <summary>The desktop's resources, as xrdb sets them: the RESOURCE_MANAGER text of the root window.</summary>
    private void SetResources(string text)
    {
        var connection = XOpenDisplay(Name);
        if (connection == IntPtr.Zero)
            throw new InvalidOperationException($"The display {Name} cannot be opened.");
        try
        {
            var bytes = Encoding.ASCII.GetBytes(text);
            XChangeProperty(connection, XDefaultRootWindow(connection), XInternAtom(connection, "RESOURCE_MANAGER", false), StringType, 8, ReplaceMode, bytes, bytes.Length);
            XSync(connection, false);
        }
        finally
        {
            XCloseDisplay(connection);
        }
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
