using System.Numerics;

namespace Quenby;

/// <summary>A circle in the plane; immutable once made.</summary>
public readonly struct Circle
{
    private readonly Vector2 center;
    private readonly float radius;

    public Circle(Vector2 center, float radius)
    {
        this.center = center;
        this.radius = radius;
    }

    public Vector2 Center => center;

    public float Radius => radius;
}
