/*
 * Builds a box as four corners mapped through the caller's frame and handed on as a convex
 * polygon; the size is checked only there, not when set.
 */
using Engine.Content;
using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> centred on the collider's offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Authored, Positive] private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            // Stored before ShapeChanged asks for a rebuild, which does nothing while the collider
            // has no physics world.
            size = value;
            ShapeChanged();
        }
    }

    internal override string? CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        // Negating the whole test also rejects NaN, since comparisons with NaN are false.
        if (!(size.X > 0f && size.Y > 0f && float.IsFinite(size.X) && float.IsFinite(size.Y)))
            return $"the size ({size.X}, {size.Y}) is not a positive width and height";
        var half = size * 0.5f;
        // Counter-clockwise from the lower left before mapping: size (2, 1) at zero offset gives
        // (-1, -0.5), (1, -0.5), (1, 0.5), (-1, 0.5).
        var vertices = new Vertices(4)
        {
            frame.Map(Offset + new Vector2(-half.X, -half.Y)),
            frame.Map(Offset + new Vector2(half.X, -half.Y)),
            frame.Map(Offset + new Vector2(half.X, half.Y)),
            frame.Map(Offset + new Vector2(-half.X, half.Y)),
        };
        return PolygonCollider2D.AddConvex(vertices, shapes);
    }
}
