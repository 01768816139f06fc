/*
 * Measures the signed distance to a rectangle whose corner radius is capped at half its shorter
 * side.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Art;

internal sealed class RoundedRectangleShape : Shape
{
    private readonly Vector2 center;
    private readonly Vector2 halfSize;
    private readonly float radius;

    public RoundedRectangleShape(Rect rect, float radius)
    {
        Extent = rect;
        center = rect.Center;
        halfSize = rect.Size * 0.5f;
        this.radius = Math.Min(radius, Math.Min(halfSize.X, halfSize.Y));
    }

    public override Rect Extent { get; }

    public override float Distance(Vector2 point)
    {
        // Taken relative to the corner circle's centre: with half size (10, 5) and radius 2,
        // offset (10, 0) gives q = (2, -3) and distance 2 + 0 - 2 = 0.
        var q = Vector2.Abs(point - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
