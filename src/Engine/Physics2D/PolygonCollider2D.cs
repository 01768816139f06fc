using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using Settings = nkast.Aether.Physics2D.Settings;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Engine.Physics2D;

/// <summary>
/// A closed outline through <see cref="Points"/> (in the collider's local space, either winding). A concave outline is
/// split into convex pieces that act as one collider.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    // Below this area (square units) an outline is a line or a point, which no solver can push against.
    private const float MinimumArea = 1e-6f;

    [Authored] private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline; assign a new array to change it.</summary>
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
        if (points is null || points.Length < 3)
            return $"the outline has {points?.Length ?? 0} points; expected at least 3";
        var outline = new Vertices(points.Length);
        foreach (var point in points)
        {
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
                return $"the point ({point.X}, {point.Y}) is not a finite number pair";
            outline.Add(frame.Map(point + Offset));
        }
        if (!outline.IsSimple())
            return "the outline crosses itself";
        if (outline.GetArea() < MinimumArea)
            return "the outline encloses no area";
        outline.ForceCounterClockWise();
        if (outline.Count <= Settings.MaxPolygonVertices && outline.IsConvex())
            return AddConvex(outline, shapes);
        foreach (var piece in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Earclip, true, 0.001f, false))
        {
            if (piece.GetArea() >= MinimumArea)
                AddConvex(piece, shapes);
        }
        return shapes.Count > 0 ? null : "the outline could not be split into convex pieces";
    }

    /// <summary>Adds one convex outline already mapped into the body's frame.</summary>
    internal static string? AddConvex(Vertices outline, List<Shape> shapes)
    {
        if (outline.GetArea() < MinimumArea)
            return "the shape has no area at its scale";
        outline.ForceCounterClockWise();
        shapes.Add(new PolygonShape(outline, 1f));
        return null;
    }
}
