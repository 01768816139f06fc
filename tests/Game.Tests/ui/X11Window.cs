using System.Diagnostics;
using System.Runtime.InteropServices;

namespace UI.Tests;

/// <summary>
/// A window of the X display, handled as the window manager and the user's desktop would: closed through its close
/// button's message (WM_DELETE_WINDOW), resized, unmapped and mapped, marked minimised and restored. Each call is a
/// real request to the X server, on a connection of its own, so the window's toolkit sees it as it sees any.
/// </summary>
internal sealed class X11Window : IDisposable
{
    private const int ClientMessage = 33;
    private const int PropModeReplace = 0;
    private const long NormalState = 1;
    private const long IconicState = 3;

    private const int RevertToParent = 2;

    private readonly IntPtr display;
    // A window this test opened, destroyed with it.
    private readonly bool owned;

    private X11Window(ulong id)
    {
        Id = id;
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException("The X display cannot be opened.");
    }

    private X11Window(ulong id, IntPtr display, bool owned)
    {
        Id = id;
        this.display = display;
        this.owned = owned;
    }

    public ulong Id { get; }

    /// <summary>The window with this title, found with xdotool.</summary>
    public static X11Window Find(string title)
    {
        var start = new ProcessStartInfo("xdotool", ["search", "--name", $"^{title}$"]) { RedirectStandardOutput = true };
        using var search = Process.Start(start)!;
        var ids = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        search.WaitForExit();
        if (ids.Length == 0)
            throw new InvalidOperationException($"No window is titled '{title}'.");
        return new X11Window(ulong.Parse(ids[0], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>What the window manager sends when the close button is pressed.</summary>
    public void Close()
    {
        var message = new XClientMessageEvent
        {
            Type = ClientMessage,
            Window = Id,
            MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
            Format = 32,
            Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
        };
        XSendEvent(display, Id, false, 0, ref message);
        // A round trip: once the server has answered, the message waits on the window's own connection, and the
        // toolkit reads it at its next poll, the end of the next frame.
        XSync(display, false);
    }

    public void Resize(int width, int height)
    {
        XResizeWindow(display, Id, (uint)width, (uint)height);
        XSync(display, false);
    }

    /// <summary>
    /// Minimised as a window manager minimises it: unmapped, and its WM_STATE property set to iconic, which is how
    /// the toolkit learns it was minimised. <see cref="Restore"/> undoes both.
    /// </summary>
    public void Minimise()
    {
        SetState(IconicState);
        XUnmapWindow(display, Id);
        XSync(display, false);
    }

    public void Restore()
    {
        XMapWindow(display, Id);
        SetState(NormalState);
        XSync(display, false);
    }

    /// <summary>Another program's window: a plain one of its own, mapped beside the game's.</summary>
    public static X11Window OpenOther(string title)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException("The X display cannot be opened.");
        var id = XCreateSimpleWindow(display, XDefaultRootWindow(display), 600, 40, 240, 160, 0, 0, 0xffffff);
        XStoreName(display, id, title);
        XMapWindow(display, id);
        XSync(display, false);
        return new X11Window(id, display, owned: true);
    }

    /// <summary>Gives the window the keyboard's focus, as a click on it would; the window that had it loses it.</summary>
    public void Focus()
    {
        XSetInputFocus(display, Id, RevertToParent, 0);
        XSync(display, false);
    }

    public void Dispose()
    {
        if (owned)
            XDestroyWindow(display, Id);
        XCloseDisplay(display);
    }

    private void SetState(long state)
    {
        var wmState = XInternAtom(display, "WM_STATE", false);
        long[] data = [state, 0];
        XChangeProperty(display, Id, wmState, wmState, 32, PropModeReplace, data, data.Length);
    }

    /// <summary>XClientMessageEvent on a 64-bit system, padded to the size of an XEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, ref XClientMessageEvent message);

    [DllImport("libX11.so.6")]
    private static extern int XResizeWindow(IntPtr display, ulong window, uint width, uint height);

    [DllImport("libX11.so.6")]
    private static extern int XMapWindow(IntPtr display, ulong window);

    [DllImport("libX11.so.6")]
    private static extern int XUnmapWindow(IntPtr display, ulong window);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint borderWidth, ulong border, ulong background);

    [DllImport("libX11.so.6")]
    private static extern int XStoreName(IntPtr display, ulong window, string name);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(IntPtr display, ulong window);
}
