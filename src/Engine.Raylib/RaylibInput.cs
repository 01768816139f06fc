using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's mouse, keyboard and first gamepad as the engine's input, with positions in screen pixels (y up).
/// <list type="bullet">
/// <item>Mouse: every press and release of the left button and every turn of the wheel in the order they came, each
/// press and release at its own position, from <see cref="GlfwInputHooks"/> (Linux and macOS) or
/// <see cref="Win32MouseHook"/> (Windows). Where those cannot be installed the button's state is read once a frame,
/// and a press and release between two frames is lost unless raylib reports the release.</item>
/// <item>Keys: raylib queues every press of a frame, so a key pressed and released between two frames, or pressed
/// twice, still arrives whole; releases come from the keys' states.</item>
/// <item>Gamepad: raylib reads the pad's state once a frame (GLFW offers no pad events), so its buttons are reported
/// as they change from frame to frame, and the left stick as it stands.</item>
/// <item>The window: whether it has the focus and whether it is minimised, into the world's <see cref="GameWindow"/>.</item>
/// </list>
/// Made by <see cref="WindowHost"/> once its window is open; <see cref="Attach"/> makes it a world's source.
/// </summary>
public sealed class RaylibInput : IPointerSource, IKeySource
{
    private const int Pad = 0;

    private static readonly (PadButton Ours, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
    ];

    private readonly bool hooked;
    private readonly string? unhookedReason;
    private readonly List<int> keysDown = new();
    private readonly bool[] padDown = new bool[PadButtons.Length];
    private bool pointerDown;
    private GameWindow? window;

    internal RaylibInput()
    {
        hooked = OperatingSystem.IsWindows() ? Win32MouseHook.TryInstall(out unhookedReason) : GlfwInputHooks.TryInstall(out unhookedReason);
    }

    /// <summary>True when every mouse event reaches the game; false where only the button's state once a frame does.</summary>
    public bool ReadsEveryClick => hooked;

    /// <summary>Makes this the source of the world's pointer, keys and window state (adding what the world lacks of them).</summary>
    public void Attach(World world)
    {
        (world.GetSystem<PointerInput>() ?? PointerInput.Install(world)).Source = this;
        KeyInput.Install(world).Source = this;
        window = GameWindow.Install(world);
        MouseEventQueue.Window.Clear();
        // Said in the log of the game it reads for, which may still have been in the making when the window opened.
        if (!hooked)
            world.Log.Info($"Mouse clicks are read once a frame ({unhookedReason}); a click shorter than a frame may be missed.");
    }

    public void Feed(PointerInput input, int frame)
    {
        var height = GetScreenHeight();
        if (hooked)
        {
            MouseEventQueue.Window.DeliverTo(input, height);
        }
        else
        {
            input.Scroll(GetMouseWheelMove());
            // Where raylib does report a release whose press fell within the same frame, that is still a click.
            if (!pointerDown && IsMouseButtonReleased(MouseButton.Left))
            {
                input.Press(ToScreen(GetMousePosition(), height));
                input.Release();
            }
        }
        pointerDown = IsMouseButtonDown(MouseButton.Left);
        input.Track(ToScreen(GetMousePosition(), height), pointerDown);
    }

    public void Feed(KeyInput input)
    {
        if (window is not null)
        {
            window.Focused.Value = IsWindowFocused();
            window.Minimised.Value = IsWindowMinimized();
        }
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var index = keysDown.IndexOf(code);
            // Pressed again before this frame saw it up: it was released in between.
            if (index >= 0)
                input.Release((Key)code);
            else
                keysDown.Add(code);
            input.Press((Key)code);
        }
        for (var i = keysDown.Count - 1; i >= 0; i--)
        {
            if (IsKeyDown((KeyboardKey)keysDown[i]))
                continue;
            input.Release((Key)keysDown[i]);
            keysDown.RemoveAt(i);
        }
        FeedPad(input);
    }

    private void FeedPad(KeyInput input)
    {
        var connected = IsGamepadAvailable(Pad);
        for (var i = 0; i < PadButtons.Length; i++)
        {
            var isDown = connected && IsGamepadButtonDown(Pad, PadButtons[i].Raylib);
            if (isDown == padDown[i])
                continue;
            padDown[i] = isDown;
            if (isDown)
                input.Press(PadButtons[i].Ours);
            else
                input.Release(PadButtons[i].Ours);
        }
        input.SetStick(connected ? new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)) : Vector2.Zero);
    }

    /// <summary>From raylib's window coordinates (origin top left, y down) to the engine's screen pixels (y up).</summary>
    internal static Vector2 ToScreen(Vector2 window, float height) => new(window.X, height - window.Y);
}
