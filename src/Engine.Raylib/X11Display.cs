using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether the X display the window would open on answers. raylib carries on after its windowing library fails to
/// connect and then crashes, so the window host asks first, with the same call the windowing library makes.
/// </summary>
internal static unsafe class X11Display
{
    /// <summary>
    /// False only when the X library is there and the display named by DISPLAY cannot be opened; where the library
    /// itself cannot be loaded, the windowing library is left to try its own way.
    /// </summary>
    public static bool Answers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
            return true;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return true;
            var display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0)
                return false;
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
