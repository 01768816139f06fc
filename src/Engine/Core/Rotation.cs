using System.Numerics;
using Engine.Maths;

namespace Engine.Core;

/// <summary>Rotation helpers in degrees, matching how levels author rotations.</summary>
public static class Rotation
{
    public const float DegreesToRadians = MathF.PI / 180f;
    public const float RadiansToDegrees = 180f / MathF.PI;

    /// <summary>Two rotations closer than this (1 − |dot|) count as equal.</summary>
    public const float EqualityTolerance = 1e-6f;

    /// <summary>Euler angles in degrees, applied about z first, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees) =>
        PortableMath.AxisAngle(Vector3.UnitY, degrees.Y * DegreesToRadians)
        * PortableMath.AxisAngle(Vector3.UnitX, degrees.X * DegreesToRadians)
        * PortableMath.AxisAngle(Vector3.UnitZ, degrees.Z * DegreesToRadians);

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>Rotation by <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        PortableMath.AxisAngle(Vector3.Normalize(axis), degrees * DegreesToRadians);

    public static bool ApproximatelyEqual(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - EqualityTolerance;

    /// <summary>Normalised linear interpolation, with the fraction limited to 0..1.</summary>
    public static Quaternion Lerp(Quaternion from, Quaternion to, float fraction) =>
        PortableMath.Lerp(from, to, Math.Clamp(fraction, 0f, 1f));

    /// <summary>The angle about z, in degrees, of a rotation that lies in the view plane.</summary>
    public static float ZDegrees(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return PortableMath.Atan2(right.Y, right.X) * RadiansToDegrees;
    }
}
