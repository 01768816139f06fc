using System.Numerics;
using Engine.Input;

namespace Engine.Raylib;

/// <summary>
/// The mouse's presses, releases and wheel turns as the window system reported them between two frames, in the order
/// they came, each press and release at its own position. The hooks that see every event
/// (<see cref="GlfwInputHooks"/>, <see cref="Win32MouseHook"/>) fill the window's queue, <see cref="Window"/>, from
/// the window system's callbacks, which come on the main thread inside raylib's event poll; <see cref="RaylibInput"/>
/// hands it to the pointer once a frame.
/// </summary>
internal sealed class MouseEventQueue
{
    /// <summary>More events than this between two frames are dropped: far beyond any hand, it bounds a stalled window's queue.</summary>
    public const int Capacity = 256;

    private readonly MouseEvent[] events = new MouseEvent[Capacity];
    private int count;

    /// <summary>The queue of raylib's window, the one window of the process.</summary>
    public static MouseEventQueue Window { get; } = new();

    /// <summary>The events since the last <see cref="Clear"/>, in the order they came.</summary>
    public ReadOnlySpan<MouseEvent> Events => events.AsSpan(0, count);

    public void Add(in MouseEvent e)
    {
        if (count < Capacity)
            events[count++] = e;
    }

    public void Clear() => count = 0;

    /// <summary>Hands the events to <paramref name="input"/> in the order they came, then forgets them.</summary>
    public void DeliverTo(PointerInput input, float windowHeight)
    {
        foreach (var e in Events)
        {
            switch (e.Kind)
            {
                case MouseEventKind.Press:
                    input.Press(RaylibInput.ToScreen(e.Position, windowHeight));
                    break;
                case MouseEventKind.Release:
                    input.MoveTo(RaylibInput.ToScreen(e.Position, windowHeight));
                    input.Release();
                    break;
                default:
                    input.Scroll(e.Scroll);
                    break;
            }
        }
        Clear();
    }
}

internal enum MouseEventKind
{
    Press,
    Release,
    Scroll,
}

/// <summary>
/// One mouse event: where the left button was pressed or released, in raylib's window coordinates (origin top left,
/// y down), or how many notches the wheel turned (positive away from the user), wherever the pointer was.
/// </summary>
internal readonly record struct MouseEvent(MouseEventKind Kind, Vector2 Position, float Scroll)
{
    public static MouseEvent Press(Vector2 position) => new(MouseEventKind.Press, position, 0f);

    public static MouseEvent Release(Vector2 position) => new(MouseEventKind.Release, position, 0f);

    public static MouseEvent Wheel(float notches) => new(MouseEventKind.Scroll, Vector2.Zero, notches);
}
