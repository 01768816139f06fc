using System.Numerics;
using Engine.Maths;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// Conversions between the engine's vectors and Aether's, and the 2D pose of a transform, in <see cref="PortableMath"/>
/// so that what Aether is given is the same on every machine.
/// <para>
/// Aether itself is plain scalar float arithmetic, the same on every instruction set. The one thing it takes from the
/// platform is the C library's double-precision sine, cosine and arctangent of its float angles, rounded to float:
/// of the 2.3 billion floats between −1024 and 1024, all but 12 (4 sines, 8 cosines) round to the same float from any
/// library whose double is within a unit in its last place of the true value, and <see cref="PortableMath"/> gives
/// that float too. So the package is used as it is, not a copy with its maths replaced.
/// </para>
/// </summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The angle about z in radians of a rotation that lies in the view plane.</summary>
    public static float AngleOf(Quaternion rotation)
    {
        // The image of the x axis under the rotation, written out to skip the general transform.
        var x = 1f - 2f * (rotation.Y * rotation.Y + rotation.Z * rotation.Z);
        var y = 2f * (rotation.X * rotation.Y + rotation.W * rotation.Z);
        return PortableMath.Atan2(y, x);
    }

    public static Quaternion RotationOf(float angle) => new(0f, 0f, PortableMath.Sin(angle * 0.5f), PortableMath.Cos(angle * 0.5f));

    /// <summary>An angle difference brought into −π..π, so a body turns the short way.</summary>
    public static float WrapAngle(float radians) => MathF.IEEERemainder(radians, 2f * MathF.PI);
}
