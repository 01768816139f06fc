using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle in canvas pixels (origin bottom left, y up).</summary>
public readonly struct CanvasRect : IEquatable<CanvasRect>
{
    public CanvasRect(Vector2 min, Vector2 size)
    {
        Min = min;
        Size = size;
    }

    public CanvasRect(float x, float y, float width, float height)
        : this(new Vector2(x, y), new Vector2(width, height))
    {
    }

    public Vector2 Min { get; }

    public Vector2 Size { get; }

    public Vector2 Max => Min + Size;

    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>True for a point inside or on the edge.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;

    /// <summary>The point at a fraction of the rectangle: (0, 0) is its bottom left, (1, 1) its top right.</summary>
    public Vector2 PointAt(Vector2 fraction) => Min + Size * fraction;

    public CanvasRect Offset(Vector2 offset) => new(Min + offset, Size);

    public bool Equals(CanvasRect other) => Min == other.Min && Size == other.Size;

    public override bool Equals(object? obj) => obj is CanvasRect other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Min, Size);

    public static bool operator ==(CanvasRect a, CanvasRect b) => a.Equals(b);

    public static bool operator !=(CanvasRect a, CanvasRect b) => !a.Equals(b);

    public override string ToString() => $"({Min.X}, {Min.Y}) {Size.X}×{Size.Y}";
}
