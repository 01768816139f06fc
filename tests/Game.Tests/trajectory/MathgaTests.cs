/*
 * Checks Mathga's circle between two lines and its planar vector length against values worked out
 * by hand. The circle's arguments are the corner, a point on each line and the radius. For an
 * angle a between the lines, the touch points lie r / tan(a/2) from the corner and the centre r /
 * sin(a/2).
 */
using System.Numerics;
using Quenby;

namespace Game.Tests.trajectory;

public class MathgaTests
{
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_circle_in_a_right_angle_touches_both_legs_at_its_radius()
    {
        var result = Mathga.GetCircleTangentToTwoLines(Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1), 1f);
        AssertNear(new Vector2(1, 0), result.FirstIntersectionPoint);
        AssertNear(new Vector2(0, 1), result.SecondIntersectionPoint);
        AssertNear(new Vector2(1, 1), result.Circle.Center);
        Assert.Equal(1f, result.Circle.Radius);
    }

    [Fact]
    public void A_circle_in_a_sixty_degree_angle_sits_twice_its_radius_from_the_corner()
    {
        // Half the angle is 30 degrees, so the touch points lie 1 / tan 30 = √3 away and the
        // centre 1 / sin 30 = 2, along the bisector.
        var sixty = MathF.PI / 3f;
        var result = Mathga.GetCircleTangentToTwoLines(Vector2.Zero, new Vector2(1, 0), new Vector2(MathF.Cos(sixty), MathF.Sin(sixty)), 1f);
        Assert.Equal(MathF.Sqrt(3f), result.FirstIntersectionPoint.Length(), 4);
        Assert.Equal(MathF.Sqrt(3f), result.SecondIntersectionPoint.Length(), 4);
        Assert.Equal(2f, result.Circle.Center.Length(), 4);
        AssertNear(Vector2.Normalize(new Vector2(1, 0) + new Vector2(MathF.Cos(sixty), MathF.Sin(sixty))) * 2f, result.Circle.Center);
    }

    [Fact]
    public void Opposite_lines_put_the_centre_on_the_corner()
    {
        // The directions (1, 0) and (-1, 0) cancel out, leaving no bisector to move the centre
        // along.
        var result = Mathga.GetCircleTangentToTwoLines(new Vector2(2, 3), new Vector2(3, 3), new Vector2(1, 3), 1f);
        AssertNear(new Vector2(2, 3), result.Circle.Center);
    }

    [Theory]
    [InlineData(3f, 4f, 12f, 5f)]
    [InlineData(0f, 0f, 7f, 0f)]
    [InlineData(-6f, 8f, 0f, 10f)]
    public void The_2d_magnitude_ignores_z(float x, float y, float z, float expected) =>
        Assert.Equal(expected, Mathga.GetVectorMagnitude2D(new Vector3(x, y, z)), 5);
}
