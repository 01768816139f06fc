using System.Numerics;
using Engine.Maths;

namespace Quenby;

/// <summary>Plane geometry for the trajectory preview.</summary>
public static class Mathga
{
    /// <summary>Below this length a vector normalises to zero instead of to a direction made of rounding noise.</summary>
    private const float NormalizeEpsilon = 0.00001f;

    /// <summary>
    /// The circle of radius <paramref name="circleRadius"/> inside the angle that opens from
    /// <paramref name="intersectionPoint"/> towards the two unique points, tangent to both lines.
    /// Lines in the same direction, or a unique point on the intersection, give non-finite results.
    /// </summary>
    public static TangentCircleResult GetCircleTangentToTwoLines(Vector2 intersectionPoint, Vector2 firstLineUniquePoint, Vector2 secondLineUniquePoint, float circleRadius)
    {
        var u = NormalizeOrZero(firstLineUniquePoint - intersectionPoint);
        var v = NormalizeOrZero(secondLineUniquePoint - intersectionPoint);
        var bisector = NormalizeOrZero((u + v) / 2f);

        var halfAngle = PortableMath.Acos((u.X * v.X + u.Y * v.Y) / (v.Length() * u.Length())) * 0.5f;
        var touchDistance = MathF.Abs(circleRadius / PortableMath.Tan(halfAngle));
        var firstTouch = intersectionPoint + u * touchDistance;
        var secondTouch = intersectionPoint + v * touchDistance;
        var centerDistance = MathF.Abs(circleRadius / PortableMath.Sin(halfAngle));
        var center = bisector * centerDistance + intersectionPoint;

        return new TangentCircleResult(new Circle(center, circleRadius), firstTouch, secondTouch);
    }

    /// <summary>The length of a vector's x and y parts; z is ignored.</summary>
    public static float GetVectorMagnitude2D(Vector3 vector) => MathF.Sqrt(vector.X * vector.X + vector.Y * vector.Y);

    private static Vector2 NormalizeOrZero(Vector2 vector)
    {
        var length = vector.Length();
        return length > NormalizeEpsilon ? vector / length : Vector2.Zero;
    }
}
