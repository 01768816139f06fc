using System.Numerics;

namespace Runtime.Gameplay.Tests;

/// <summary>
/// The finger's path, in world points, of a drag that turns a cannon's barrel to a given angle: first across the
/// aiming segment, which begins the drag without moving the aim, then along it by the aim point's distance to its
/// goal, then to and fro across it, which keeps the aim while the barrel finishes turning (it turns only while drag
/// moves arrive). Shared by the tests and the benchmarks, which play the levels through the pointer.
/// </summary>
internal static class AimGesture
{
    private const int AcrossMoves = 3;
    private const int AlongMoves = 20;
    // Each drag move closes a fifth of the turn left at 60 frames a second: 45 more leave under a millionth.
    private const int SettlingMoves = 45;

    /// <summary>The press point first, then one point per frame; <paramref name="degrees"/> from straight up, positive to the left.</summary>
    public static List<Vector2> FingerPath(CannonController cannon, float degrees, Vector2 press)
    {
        var positive = Flat(cannon.lookPointLimit_Positive);
        var segment = Flat(cannon.lookPointLimit_Negative) - positive;
        var radians = degrees * MathF.PI / 180f;
        var direction = new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        var pivot = Flat(cannon.Transform.Position);
        var goal = Cross(pivot - positive, direction) / Cross(segment, direction);
        if (goal is < 0f or > 1f)
            throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "The barrel cannot turn that far.");
        var now = Vector2.Dot(Flat(cannon.lookPoint) - positive, segment) / segment.LengthSquared();
        var along = segment * (goal - now);
        var across = Vector2.Normalize(new Vector2(-segment.Y, segment.X)) * 0.4f;

        var path = new List<Vector2> { press };
        for (var i = 1; i <= AcrossMoves; i++)
            path.Add(press + across * (i / (float)AcrossMoves));
        for (var i = 1; i <= AlongMoves; i++)
            path.Add(press + across + along * (i / (float)AlongMoves));
        var held = press + across + along;
        for (var i = 0; i < SettlingMoves; i++)
            path.Add(held + across * (i % 2 == 0 ? 0.05f : -0.05f));
        return path;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
