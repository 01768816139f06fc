using Engine.Content;
using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics2D;

/// <summary>A circle of <see cref="Radius"/> centred on the collider's offset; a scaled circle takes the larger scale factor.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Authored, Positive] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override string? CreateShapes(in ShapeFrame frame, List<Shape> shapes)
    {
        var scaled = radius * frame.RadiusScale;
        if (!(scaled > 0f && float.IsFinite(scaled)))
            return $"the radius {radius} at scale {frame.RadiusScale} is not positive";
        shapes.Add(new CircleShape(scaled, 1f) { Position = frame.Map(Offset) });
        return null;
    }
}
