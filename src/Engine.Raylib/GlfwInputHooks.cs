using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The mouse's buttons and wheel as the window system reports them, one event at a time. raylib keeps only each
/// button's state at the end of a frame, so a press and release between two frames (a touchpad's tap, a quick
/// click) would leave no trace. raylib is built on GLFW, whose per-event callbacks it sets on its window; this puts
/// ours in front of raylib's for the mouse button and the wheel: each records the event with the pointer's position
/// at that moment, then calls raylib's, which goes on working as before.
/// <para>
/// raylib's native library does not export its GLFW functions, but on Linux and macOS its file keeps them in its
/// symbol table (<see cref="NativeSymbolTable"/>). A function's place is taken only when the file read is the very
/// one loaded: functions that raylib does export must lie at the same distances from each other in the file as in
/// memory, and the callback each hook replaces must be raylib's own. Anything else leaves raylib alone and
/// <see cref="TryInstall"/> says why. raylib's Windows library carries no symbol table: there the window's own
/// messages are read instead (<see cref="Win32MouseHook"/>).
/// </para>
/// raylib has one window per process and GLFW calls back on the main thread inside raylib's event poll, so the
/// hooks are static, record into the window's <see cref="MouseEventQueue"/>, and need no lock.
/// </summary>
internal static unsafe class GlfwInputHooks
{
    private const int LeftButton = 0;
    private const int ButtonPress = 1;

    // Exported by raylib, so found in memory as well as in the file: they tie the two together.
    private static readonly string[] Anchors = ["InitWindow", "CloseWindow", "PollInputEvents", "GetMousePosition", "SetMouseScale"];
    private const string GetCurrentContext = "glfwGetCurrentContext";
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetScrollCallback = "glfwSetScrollCallback";
    private const string RaylibMouseButtonCallback = "MouseButtonCallback";
    private const string RaylibScrollCallback = "MouseScrollCallback";
    private const string WaitEventsTimeout = "glfwWaitEventsTimeout";

    // The library stays loaded for the process's life, so its functions are found once.
    private static Dictionary<string, IntPtr>? located;
    private static delegate* unmanaged<IntPtr, int, int, int, void> raylibMouseButton;
    private static delegate* unmanaged<IntPtr, double, double, void> raylibScroll;

    /// <summary>True once the hooks have found GLFW's functions, and with them its wait for the next event.</summary>
    public static bool CanWaitEvents => located is not null;

    /// <summary>
    /// Waits until the window system has an event (input, a resize, the window shown) or <paramref name="seconds"/>
    /// have passed, taking the events in as raylib's poll does; only where <see cref="CanWaitEvents"/>.
    /// </summary>
    public static void WaitEvents(double seconds) => ((delegate* unmanaged<double, void>)located![WaitEventsTimeout])(seconds);

    /// <summary>
    /// Hooks the mouse of the window raylib has open on this thread; true when the hooks are in place (already, or
    /// now). Otherwise <paramref name="reason"/> says why not, and the window's callbacks are as they were.
    /// </summary>
    public static bool TryInstall(out string? reason)
    {
        reason = null;
        if (located is null && !TryLocate(out located, out reason))
            return false;
        var functions = located!;
        var window = ((delegate* unmanaged<IntPtr>)functions[GetCurrentContext])();
        if (window == IntPtr.Zero)
        {
            reason = "raylib has no window open on this thread";
            return false;
        }
        var ourButton = (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnMouseButton;
        var ourScroll = (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnScroll;
        var setButton = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)functions[SetMouseButtonCallback];
        var setScroll = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)functions[SetScrollCallback];
        // Set on every window raylib opens, ours in front of raylib's own; a window that has them already keeps them.
        var previousButton = setButton(window, ourButton);
        var previousScroll = setScroll(window, ourScroll);
        if ((previousButton == ourButton || previousButton == functions[RaylibMouseButtonCallback])
            && (previousScroll == ourScroll || previousScroll == functions[RaylibScrollCallback]))
        {
            raylibMouseButton = (delegate* unmanaged<IntPtr, int, int, int, void>)functions[RaylibMouseButtonCallback];
            raylibScroll = (delegate* unmanaged<IntPtr, double, double, void>)functions[RaylibScrollCallback];
            MouseEventQueue.Window.Clear();
            return true;
        }
        setButton(window, previousButton);
        setScroll(window, previousScroll);
        reason = "the window's mouse callbacks are not raylib's";
        return false;
    }

    /// <summary>The addresses in memory of the GLFW functions and raylib callbacks the hooks need.</summary>
    private static bool TryLocate(out Dictionary<string, IntPtr>? functions, out string? reason)
    {
        functions = null;
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var anchors = new IntPtr[Anchors.Length];
        for (var i = 0; i < Anchors.Length; i++)
            anchors[i] = NativeLibrary.GetExport(library, Anchors[i]);
        if (LoadedFile(anchors[0]) is not { } path)
        {
            reason = "the file raylib was loaded from cannot be found";
            return false;
        }
        var names = new HashSet<string>(Anchors) { GetCurrentContext, SetMouseButtonCallback, SetScrollCallback, RaylibMouseButtonCallback, RaylibScrollCallback, WaitEventsTimeout };
        var values = new Dictionary<string, ulong>();
        if (!NativeSymbolTable.TryRead(File.ReadAllBytes(path), names, values) || values.Count != names.Count)
        {
            reason = $"{path} has no symbol table naming raylib's window system functions";
            return false;
        }
        var bias = (long)anchors[0] - (long)values[Anchors[0]];
        for (var i = 1; i < Anchors.Length; i++)
        {
            if ((long)anchors[i] - (long)values[Anchors[i]] != bias)
            {
                reason = $"the symbol table of {path} does not match the library in memory";
                return false;
            }
        }
        functions = names.ToDictionary(name => name, name => (IntPtr)(bias + (long)values[name]));
        reason = null;
        return true;
    }

    /// <summary>The path of the loaded library file that holds <paramref name="address"/>, asked of the system's dynamic loader.</summary>
    private static string? LoadedFile(IntPtr address)
    {
        string[] loaders = OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.B.dylib"] : ["libc.so.6", "libdl.so.2"];
        foreach (var name in loaders)
        {
            if (!NativeLibrary.TryLoad(name, out var loader) || !NativeLibrary.TryGetExport(loader, "dladdr", out var dladdr))
                continue;
            LoadedObject info;
            if (((delegate* unmanaged<IntPtr, LoadedObject*, int>)dladdr)(address, &info) != 0)
                return Marshal.PtrToStringUTF8(info.FileName);
        }
        return null;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // raylib has already taken the cursor's moves before this press, so its position is where the press landed.
        if (button == LeftButton)
            MouseEventQueue.Window.Add(action == ButtonPress ? MouseEvent.Press(GetMousePosition()) : MouseEvent.Release(GetMousePosition()));
        raylibMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(IntPtr window, double x, double y)
    {
        MouseEventQueue.Window.Add(MouseEvent.Wheel((float)y));
        raylibScroll(window, x, y);
    }

    /// <summary>dladdr's answer: the file and base of the loaded object, and the nearest symbol.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedObject
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }
}
