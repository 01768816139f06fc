using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Runtime.Managers;

namespace UI.Tests;

/// <summary>
/// The gestures a player makes, as finger paths in design pixels on the even pixel grid, which a window of half the
/// design size reaches exactly; so the same path played headless and in that window gives the same shot.
/// </summary>
internal static class FingerMoves
{
    /// <summary>Where the finger goes down on the level: over it, clear of the cannon and of every widget.</summary>
    public static readonly Vector2 Home = new(1f, -2f);

    public static Vector2 Snap(Vector2 design) => new(MathF.Round(design.X / 2f) * 2f, MathF.Round(design.Y / 2f) * 2f);

    /// <summary>The design pixel over a point of the level, through the main camera and the canvas.</summary>
    public static Vector2 DesignOf(World world, Vector2 worldPoint)
    {
        var screen = Camera.MainIn(world)!.WorldToScreenPoint(new Vector3(worldPoint, 0f));
        return Snap(world.GetSystem<CanvasSystem>()!.ScreenToCanvas(new Vector2(screen.X, screen.Y)));
    }

    public static Vector2 DesignOf(World world, SceneObject widget) =>
        Snap(widget.GetComponent<RectTransform>()!.Rect.Center);

    public static void Tap(IFinger finger, Vector2 design)
    {
        finger.Press(design);
        finger.Release();
    }

    public static void TapLevel(World world, IFinger finger) => Tap(finger, DesignOf(world, Home));

    /// <summary>
    /// The barrel's angle for which the cannon's aiming segment is reached, or null when the segment does not reach it:
    /// where the line from the pivot at <paramref name="degrees"/> (0 up, positive to the left) crosses the segment.
    /// </summary>
    public static float? SegmentFraction(CannonController cannon, float degrees)
    {
        var positive = Flat(cannon.lookPointLimit_Positive);
        var segment = Flat(cannon.lookPointLimit_Negative) - positive;
        var radians = degrees * Rotation.DegreesToRadians;
        var direction = new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        var pivot = Flat(cannon.Transform.Position);
        var denominator = Cross(segment, direction);
        if (MathF.Abs(denominator) < 1e-6f)
            return null;
        var fraction = Cross(pivot - positive, direction) / denominator;
        return fraction is > 0.01f and < 0.99f ? fraction : null;
    }

    /// <summary>
    /// Turns the barrel to <paramref name="degrees"/>: a drag across the aiming segment (which begins it without
    /// moving the aim), along it by the aim point's distance to its goal, then to and fro across it while the barrel
    /// finishes turning.
    /// </summary>
    public static void Aim(World world, IFinger finger, CannonController cannon, float degrees)
    {
        var goal = SegmentFraction(cannon, degrees) ?? throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "the cannon cannot point there");
        var positive = Flat(cannon.lookPointLimit_Positive);
        var segment = Flat(cannon.lookPointLimit_Negative) - positive;
        var now = Vector2.Dot(Flat(cannon.lookPoint) - positive, segment) / segment.LengthSquared();
        var along = segment * (goal - now);
        var across = Vector2.Normalize(new Vector2(-segment.Y, segment.X)) * 0.4f;

        finger.Press(DesignOf(world, Home));
        for (var i = 1; i <= 3; i++)
            finger.MoveTo(DesignOf(world, Home + across * (i / 3f)));
        for (var i = 1; i <= 12; i++)
            finger.MoveTo(DesignOf(world, Home + across + along * (i / 12f)));
        var held = Home + across + along;
        for (var i = 0; i < 24; i++)
            finger.MoveTo(DesignOf(world, held + across * (i % 2 == 0 ? 0.08f : -0.08f)));
        finger.Release();
    }

    public static CannonController Cannon(World world) => world.FindFirst<CannonController>()!;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
