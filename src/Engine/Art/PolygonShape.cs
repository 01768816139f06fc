using System.Numerics;
using Engine.Rendering;

namespace Engine.Art;

/// <summary>A simple polygon, its corners optionally rounded by <c>radius</c> (which also grows it by that much).</summary>
internal sealed class PolygonShape : Shape
{
    private readonly Vector2[] points;
    private readonly float radius;

    public PolygonShape(Vector2[] points, float radius)
    {
        this.points = points;
        this.radius = radius;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Extent = Rect.FromMinMax(min - new Vector2(radius), max + new Vector2(radius));
    }

    /// <summary>A star of <paramref name="tips"/> points, the first pointing up, turned by <paramref name="rotationDegrees"/>.</summary>
    public static PolygonShape Star(Vector2 center, float outerRadius, float innerRadius, int tips, float rotationDegrees, float radius)
    {
        var points = new Vector2[tips * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = MathF.PI / 2f + rotationDegrees * MathF.PI / 180f + i * MathF.PI / tips;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            points[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return new PolygonShape(points, radius);
    }

    public override Rect Extent { get; }

    public override float Distance(Vector2 point)
    {
        // Distance to the nearest edge, with the sign from a crossing count (inside when odd).
        var nearest = Vector2.DistanceSquared(point, points[0]);
        var sign = 1f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var edge = points[j] - points[i];
            var w = point - points[i];
            var along = Math.Clamp(Vector2.Dot(w, edge) / Vector2.Dot(edge, edge), 0f, 1f);
            nearest = MathF.Min(nearest, (w - edge * along).LengthSquared());
            var above = point.Y >= points[i].Y;
            var below = point.Y < points[j].Y;
            var left = edge.X * w.Y > edge.Y * w.X;
            if ((above && below && left) || (!above && !below && !left))
                sign = -sign;
        }
        return sign * MathF.Sqrt(nearest) - radius;
    }
}
