using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics2D;

/// <summary>
/// An open line through <see cref="Points"/> (in the collider's local space). It has no inside: it stops what
/// crosses it from either side and gives a body no mass.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    [Authored] private Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>The line's points; assign a new array to change it.</summary>
    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value ?? throw new ArgumentNullException(nameof(value));
            ShapeChanged();
        }
    }

    internal override string? CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        if (points is null || points.Length < 2)
            return $"the line has {points?.Length ?? 0} points; expected at least 2";
        var mapped = new List<nkast.Aether.Physics2D.Common.Vector2>(points.Length);
        foreach (var point in points)
        {
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
                return $"the point ({point.X}, {point.Y}) is not a finite number pair";
            var p = frame.Map(point + Offset);
            if (mapped.Count == 0 || (p - mapped[^1]).LengthSquared() > 1e-10f)
                mapped.Add(p);
        }
        if (mapped.Count < 2)
            return "the line's points all lie on one spot";
        // One edge per segment rather than one chain shape: Aether's chain contacts share a static scratch edge,
        // which is unsafe when two worlds step on different threads. The neighbouring points become the edges'
        // ghost vertices, so a body slides across a joint without catching on it.
        for (var i = 0; i + 1 < mapped.Count; i++)
        {
            var edge = new EdgeShape(mapped[i], mapped[i + 1]);
            if (i > 0)
            {
                edge.HasVertex0 = true;
                edge.Vertex0 = mapped[i - 1];
            }
            if (i + 2 < mapped.Count)
            {
                edge.HasVertex3 = true;
                edge.Vertex3 = mapped[i + 2];
            }
            shapes.Add(edge);
        }
        return null;
    }
}
