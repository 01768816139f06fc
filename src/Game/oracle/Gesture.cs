using System.Numerics;
using Engine.Input;
using Engine.Maths;

namespace Runtime.Oracle;

/// <summary>
/// One gesture of a recorded solution. Positions are design pixels (1080 × 1920, origin at the bottom left, y up);
/// <see cref="Frame"/> counts frames from the one in which the level arrived. A gesture without legs is a tap: a
/// press at <see cref="Start"/> and the release a frame later. With legs it is a drag: the press at
/// <see cref="Start"/>, then each leg moves the finger in a straight line to its end over its number of frames, one
/// move a frame, and the release comes in the frame after the last move.
/// </summary>
public sealed record Gesture(int Frame, Vector2 Start, IReadOnlyList<GestureLeg> Legs)
{
    public static Gesture Tap(int frame, Vector2 at) => new(frame, at, []);

    public bool IsTap => Legs.Count == 0;

    /// <summary>The frame of the release.</summary>
    public int EndFrame
    {
        get
        {
            var end = Frame + 1;
            foreach (var leg in Legs)
                end += leg.Frames;
            return end;
        }
    }

    /// <summary>Where the finger lifts.</summary>
    public Vector2 End => Legs.Count == 0 ? Start : Legs[^1].To;

    /// <summary>The pointer actions of this gesture, in frame order; frames are relative like <see cref="Frame"/>.</summary>
    public IEnumerable<PointerAction> Actions()
    {
        yield return new PointerAction(Frame, PointerActionKind.Press, Start);
        var frame = Frame;
        var from = Start;
        foreach (var leg in Legs)
        {
            for (var i = 1; i <= leg.Frames; i++)
                yield return new PointerAction(++frame, PointerActionKind.Move, PortableMath.Lerp(from, leg.To, i / (float)leg.Frames));
            from = leg.To;
        }
        yield return new PointerAction(frame + 1, PointerActionKind.Release, from);
    }
}
