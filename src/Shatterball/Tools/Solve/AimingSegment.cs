using System.Numerics;
using Engine.Rendering;
using Runtime.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Solve;

/// <summary>
/// The cannon's aiming segment as the finger sees it, in design pixels: the aim point slides along it by the finger's
/// displacement. An aim is a fraction along it, 0 at the positive limit and 1 at the negative one; a level starts
/// aimed at 0.5, the barrel's first direction.
/// </summary>
public sealed class AimingSegment
{
    /// <summary>How far the finger first moves across the segment: past the drag threshold, without moving the aim.</summary>
    private const float AcrossPixels = 40f;

    private readonly Vector2 positive;
    private readonly Vector2 along;
    private readonly Vector2 across;

    public AimingSegment(Vector2 positiveLimit, Vector2 negativeLimit)
    {
        positive = positiveLimit;
        along = negativeLimit - positiveLimit;
        across = Vector2.Normalize(new Vector2(-along.Y, along.X)) * AcrossPixels;
    }

    /// <summary>The segment of the level's cannon, read once the level has arrived.</summary>
    public static AimingSegment Of(LevelPlay play)
    {
        var camera = Camera.MainIn(play.World) ?? throw new InvalidOperationException("The game has no main camera.");
        var cannon = play.Cannon;
        var p = camera.WorldToScreenPoint(cannon.lookPointLimit_Positive);
        var n = camera.WorldToScreenPoint(cannon.lookPointLimit_Negative);
        return new AimingSegment(new Vector2(p.X, p.Y), new Vector2(n.X, n.Y));
    }

    /// <summary>Where the cannon of <paramref name="play"/> aims now, as a fraction along the segment.</summary>
    public float AimOf(LevelPlay play)
    {
        var point = Camera.MainIn(play.World)!.WorldToScreenPoint(play.Cannon.lookPoint);
        return Vector2.Dot(new Vector2(point.X, point.Y) - positive, along) / along.LengthSquared();
    }

    /// <summary>
    /// A drag from <see cref="Finger.Home"/> that moves the aim from <paramref name="from"/> to <paramref name="to"/>:
    /// across the segment (which begins the drag and leaves the aim), along it by the aim's change, then to and fro
    /// across it, which keeps the aim while the barrel, turning a part of the way at each move, catches up.
    /// </summary>
    public Gesture Drag(int frame, float from, float to)
    {
        var start = Finger.Home;
        var side = start + across;
        var moved = Round(side + along * (to - from));
        var back = Round(moved - across);
        return new Gesture(frame, start, [
            new GestureLeg(Round(side), 3),
            new GestureLeg(moved, 10),
            new GestureLeg(back, 8),
            new GestureLeg(moved, 8),
            new GestureLeg(back, 8),
        ]);
    }

    // Quarter pixels keep the files tidy and still aim finer than a tenth of a degree.
    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X * 4f) / 4f, MathF.Round(p.Y * 4f) / 4f);
}
