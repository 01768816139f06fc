using System.Numerics;

namespace Engine.Input;

/// <summary>One step of a pointer script: in a given frame, press, move or release at a screen position.</summary>
public readonly record struct PointerAction(int Frame, PointerActionKind Kind, Vector2 Position)
{
    public static PointerAction Press(int frame, float x, float y) => new(frame, PointerActionKind.Press, new Vector2(x, y));

    public static PointerAction MoveTo(int frame, float x, float y) => new(frame, PointerActionKind.Move, new Vector2(x, y));

    public static PointerAction Release(int frame, float x, float y) => new(frame, PointerActionKind.Release, new Vector2(x, y));
}
