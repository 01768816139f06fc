using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Raylib;
using Engine.UI;
using WindowTesting;

namespace UI.Tests;

/// <summary>
/// The real mouse on a real window, moved and clicked with xdotool as a person would: the X server delivers the
/// events to the window, and the window backend reads them as it reads any mouse. After each action the game runs
/// two frames, in which the backend takes the event from the window and the game answers it.
/// </summary>
internal sealed class XdotoolFinger : IFinger
{
    private readonly string windowId;
    private readonly Action<int> frames;
    private readonly CanvasSystem canvas;
    private readonly int windowHeight;

    private XdotoolFinger(string windowId, Action<int> frames, CanvasSystem canvas, int windowHeight)
    {
        this.windowId = windowId;
        this.frames = frames;
        this.canvas = canvas;
        this.windowHeight = windowHeight;
    }

    /// <summary>
    /// Reports the calling test skipped, with the reason, unless the real mouse can be driven here in a window of this
    /// size: that needs an X display large enough and xdotool. The test must be a skippable fact or theory. The
    /// first call moves the process onto a display of its own (<see cref="TestDisplay"/>).
    /// </summary>
    public static void SkipUnlessUsable(int width, int height)
    {
        var unusable = TestDisplay.Use();
        Skip.If(unusable is not null, unusable);
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (DISPLAY is unset).");
        string? geometry = null;
        try
        {
            geometry = Run("getdisplaygeometry");
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
        Skip.If(geometry is null, "xdotool is not installed (apt-get install xdotool).");
        var size = geometry.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        Skip.IfNot(size.Length == 2 && size[0] >= width && size[1] >= height,
            $"The display is {geometry}, too small for a {width}×{height} window (xvfb-run -s \"-screen 0 1920x1080x24\").");
    }

    /// <summary>Finds the window by its title and puts it at the display's top left corner, clear of the edges.</summary>
    public static XdotoolFinger Attach(string title, Action<int> frames, CanvasSystem canvas, int windowHeight)
    {
        var id = Run("search", "--name", $"^{title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        Run("windowmove", id, "0", "0");
        frames(2);
        return new XdotoolFinger(id, frames, canvas, windowHeight);
    }

    public void Press(Vector2 design)
    {
        // On a desktop's display, another program's window may have opened over this one.
        Run("windowraise", windowId);
        Point(design);
        Run("mousedown", "1");
        frames(2);
    }

    public void MoveTo(Vector2 design)
    {
        Point(design);
        frames(2);
    }

    public void Release()
    {
        Run("mouseup", "1");
        frames(2);
    }

    /// <summary>
    /// An instant click, as a touchpad's tap sends it: the press and the release reach the window together, between
    /// two frames. With <paramref name="count"/> above one, that many clicks within the same frame.
    /// </summary>
    public void Click(Vector2 design, int count = 1)
    {
        Run("windowraise", windowId);
        Point(design);
        Run("click", "--repeat", count.ToString(CultureInfo.InvariantCulture), "--delay", "1", "1");
        frames(2);
    }

    /// <summary>Presses and releases a key (by its X name: space, Return, Escape, r, Left) at once, with the window focused.</summary>
    public void Key(string name)
    {
        Run("windowfocus", "--sync", windowId);
        Run("key", name);
        frames(2);
    }

    /// <summary>Holds a key down while the game runs <paramref name="heldFrames"/> frames, then lets it go.</summary>
    public void Hold(string name, int heldFrames)
    {
        Run("windowfocus", "--sync", windowId);
        Run("keydown", name);
        frames(heldFrames);
        Run("keyup", name);
        frames(2);
    }

    private void Point(Vector2 design)
    {
        var screen = canvas.CanvasToScreen(design);
        var x = ((int)MathF.Round(screen.X)).ToString(CultureInfo.InvariantCulture);
        var y = (windowHeight - (int)MathF.Round(screen.Y)).ToString(CultureInfo.InvariantCulture);
        // On a desktop's display another program's window may open over this one at any moment; a press must land here.
        for (var attempt = 0; attempt < 10; attempt++)
        {
            Run("mousemove", "--window", windowId, x, y);
            if (Run("getmouselocation", "--shell").Split('\n').Contains($"WINDOW={windowId}"))
                return;
            Run("windowraise", windowId);
        }
        throw new InvalidOperationException($"Another window stays over the game's window at {x}, {y}.");
    }

    private static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        return output.Trim();
    }
}
