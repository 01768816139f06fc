using System.Numerics;

namespace Quenby;

/// <summary>A circle tangent to two lines and the points where it touches them.</summary>
public readonly struct TangentCircleResult
{
    internal TangentCircleResult(Circle circle, Vector2 firstIntersectionPoint, Vector2 secondIntersectionPoint)
    {
        Circle = circle;
        FirstIntersectionPoint = firstIntersectionPoint;
        SecondIntersectionPoint = secondIntersectionPoint;
    }

    public Circle Circle { get; }

    public Vector2 FirstIntersectionPoint { get; }

    public Vector2 SecondIntersectionPoint { get; }
}
