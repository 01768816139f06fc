using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The mouse's buttons and wheel of raylib's window on Windows, one message at a time. raylib keeps only each
/// button's state at the end of a frame and only the last wheel turn, so a press and release between two frames
/// (a touchpad's tap) would leave no trace. raylib's Windows library keeps no symbol table, so its window system's
/// callbacks cannot be reached as on Linux and macOS (<see cref="GlfwInputHooks"/>); instead the window is
/// subclassed the standard Win32 way: its window procedure is replaced by one that records the mouse's messages
/// (<see cref="Win32MouseMessages"/>) into the window's <see cref="MouseEventQueue"/> and then passes every message
/// on to the procedure it replaced, so raylib goes on working as before. At the window's last message
/// (WM_NCDESTROY) the old procedure is put back.
/// <para>
/// The procedure is a static method called through a function pointer, which no collection can move or free, and
/// which ahead-of-time compilation keeps. Windows calls it on the thread that owns the window, raylib's main thread,
/// inside raylib's event poll, so its state is static and needs no lock.
/// </para>
/// </summary>
internal static unsafe partial class Win32MouseHook
{
    /// <summary>GWLP_WNDPROC: the window procedure's place among a window's values.</summary>
    private const int WindowProcedureIndex = -4;

    /// <summary>WM_NCDESTROY, the last message a window receives.</summary>
    private const uint NonClientDestroy = 0x0082;

    private static nint hookedWindow;
    private static nint previousProcedure;

    /// <summary>
    /// Subclasses the window raylib has open; true when it is (already, or now). Otherwise
    /// <paramref name="reason"/> says why not, and the window is as it was.
    /// </summary>
    public static bool TryInstall(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsWindows())
        {
            reason = "window procedures are Windows' own";
            return false;
        }
        if (!Environment.Is64BitProcess)
        {
            reason = "a 32-bit process keeps its window procedures elsewhere";
            return false;
        }
        var window = (nint)GetWindowHandle();
        if (window == 0)
        {
            reason = "raylib gives no handle of its window";
            return false;
        }
        if (window == hookedWindow)
            return true;
        var ours = (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&WindowProcedure;
        var previous = SetWindowLongPtr(window, WindowProcedureIndex, ours);
        if (previous == 0)
        {
            reason = $"the window's procedure could not be replaced (error {Marshal.GetLastPInvokeError()})";
            return false;
        }
        previousProcedure = previous;
        hookedWindow = window;
        MouseEventQueue.Window.Clear();
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint WindowProcedure(nint window, uint message, nuint wParam, nint lParam)
    {
        var previous = previousProcedure;
        if (Win32MouseMessages.TryRead(message, wParam, lParam, ScreenUnitsPerPixel(), out var e))
        {
            MouseEventQueue.Window.Add(e);
        }
        else if (message == NonClientDestroy)
        {
            // The window is going: it goes with the procedure it came with.
            SetWindowLongPtr(window, WindowProcedureIndex, previous);
            hookedWindow = 0;
            previousProcedure = 0;
        }
        return CallWindowProc(previous, window, message, wParam, lParam);
    }

    /// <summary>raylib's screen units per pixel of the window's framebuffer; one while it has none (minimised).</summary>
    private static Vector2 ScreenUnitsPerPixel()
    {
        var (width, height) = (GetRenderWidth(), GetRenderHeight());
        return width > 0 && height > 0 ? new Vector2(GetScreenWidth() / (float)width, GetScreenHeight() / (float)height) : Vector2.One;
    }

    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    private static partial nint SetWindowLongPtr(nint window, int index, nint value);

    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static partial nint CallWindowProc(nint procedure, nint window, uint message, nuint wParam, nint lParam);
}
