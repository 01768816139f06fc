using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// A connection to the X display the window would open on, made to ask whether it answers: raylib carries on after
/// its windowing library fails to connect and then crashes, so the window host asks first, with the same call the
/// windowing library makes. The connection is held until the window is open: an X server with no other client (a
/// virtual one, as for screenshots and tests) resets itself when its last client leaves, and the windowing
/// library's own connection would wait some 50 ms for that.
/// </summary>
internal sealed unsafe class X11Display : IDisposable
{
    private readonly nint library;
    private readonly nint display;
    private readonly delegate* unmanaged<nint, int> close;

    private X11Display(nint library, nint display, delegate* unmanaged<nint, int> close)
    {
        this.library = library;
        this.display = display;
        this.close = close;
    }

    /// <summary>
    /// False only when the X library is there and the display named by DISPLAY cannot be opened; where the library
    /// itself cannot be loaded, the windowing library is left to try its own way. <paramref name="held"/> is the
    /// connection made, to be closed once the window is open; null when none was made.
    /// </summary>
    public static bool Answers(out X11Display? held)
    {
        held = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
            return true;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(library);
            return true;
        }
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0)
        {
            NativeLibrary.Free(library);
            return false;
        }
        held = new X11Display(library, display, (delegate* unmanaged<nint, int>)close);
        return true;
    }

    public void Dispose()
    {
        close(display);
        NativeLibrary.Free(library);
    }
}
