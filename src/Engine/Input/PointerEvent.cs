using System.Numerics;

namespace Engine.Input;

/// <summary>What a gesture handler is told: where the pointer is and was, in screen pixels (origin bottom left, y up).</summary>
public readonly struct PointerEvent
{
    public PointerEvent(Vector2 position, Vector2 pressPosition, Vector2 delta, bool dragging)
    {
        Position = position;
        PressPosition = pressPosition;
        Delta = delta;
        Dragging = dragging;
    }

    public Vector2 Position { get; }

    /// <summary>Where the gesture's press landed.</summary>
    public Vector2 PressPosition { get; }

    /// <summary>The movement since the previous drag move (or since the press, for the first).</summary>
    public Vector2 Delta { get; }

    /// <summary>True once the gesture has become a drag, and still true while its release is delivered.</summary>
    public bool Dragging { get; }
}
