using System.Numerics;

namespace Engine.Maths;

/// <summary>
/// The maths the simulation does, written so that it gives the same bits on every machine: plain scalar IEEE
/// arithmetic in a fixed order, with no fused multiply-add, no dependence on the vector width and no call into the C
/// library. <c>System.Numerics</c> lowers its matrix products, point transforms and interpolations to fused
/// multiply-adds where the processor has them, and <c>MathF.Sin</c>, <c>Cos</c> and <c>Atan2</c> are the platform's
/// own; either way a recorded shot could replay differently on a player's machine. Element-wise vector arithmetic,
/// dot products, lengths, normalising, quaternion products and rotating a vector by a quaternion stay with
/// <c>System.Numerics</c>: each is the same sequence of IEEE operations whatever the instruction set.
/// <para>
/// The transcendental functions work in double precision and round once to float, so they agree with the correctly
/// rounded result except where the true value lies within about 1e-16 of halfway between two floats.
/// </para>
/// </summary>
public static class PortableMath
{
    private const double HalfPi = 1.5707963267948966;
    private const double TwoOverPi = 0.6366197723675814;

    // π/2 in three parts, the first two of 33 significant bits each, so that k times either is exact for |k| < 2^20:
    // the argument reduction x − k·π/2 then keeps full precision for |x| up to about 1.6e6.
    private const double HalfPiHigh = 1.5707963267341256;
    private const double HalfPiMiddle = 6.077100506303966e-11;
    private const double HalfPiLow = 2.0222662487959506e-21;

    // Taylor coefficients. On |r| ≤ π/4 the first term left out is below 1e-16 of the result for both.
    private const double S3 = -1.0 / 6, S5 = 1.0 / 120, S7 = -1.0 / 5040, S9 = 1.0 / 362880, S11 = -1.0 / 39916800,
        S13 = 1.0 / 6227020800, S15 = -1.0 / 1307674368000;

    private const double C2 = -1.0 / 2, C4 = 1.0 / 24, C6 = -1.0 / 720, C8 = 1.0 / 40320, C10 = -1.0 / 3628800,
        C12 = 1.0 / 479001600, C14 = -1.0 / 87178291200, C16 = 1.0 / 20922789888000;

    public static float Sin(float radians)
    {
        if (radians == 0f)
            return radians; // keeps the sign of −0, which the series would lose
        var r = Reduce(radians, out var quadrant);
        return (float)(quadrant switch
        {
            0 => SinKernel(r),
            1 => CosKernel(r),
            2 => -SinKernel(r),
            _ => -CosKernel(r),
        });
    }

    public static float Cos(float radians)
    {
        var r = Reduce(radians, out var quadrant);
        return (float)(quadrant switch
        {
            0 => CosKernel(r),
            1 => -SinKernel(r),
            2 => -CosKernel(r),
            _ => SinKernel(r),
        });
    }

    public static float Tan(float radians)
    {
        if (radians == 0f)
            return radians;
        var r = Reduce(radians, out var quadrant);
        return (float)((quadrant & 1) == 0 ? SinKernel(r) / CosKernel(r) : -CosKernel(r) / SinKernel(r));
    }

    /// <summary>The angle in radians, −π..π, from the positive x axis to (x, y), with the signed zeros and infinities of <c>MathF.Atan2</c>.</summary>
    public static float Atan2(float y, float x) => (float)Atan2(y, (double)x);

    /// <summary>The angle in radians, 0..π, whose cosine is <paramref name="cosine"/>; NaN outside −1..1.</summary>
    public static float Acos(float cosine)
    {
        if (!(Math.Abs(cosine) <= 1f))
            return float.NaN;
        double c = cosine;
        return (float)Atan2(Math.Sqrt((1 - c) * (1 + c)), c);
    }

    /// <summary><paramref name="from"/> at 0, <paramref name="to"/> at 1, exactly; the fraction is not limited.</summary>
    public static float Lerp(float from, float to, float fraction) => from * (1f - fraction) + to * fraction;

    public static Vector2 Lerp(Vector2 from, Vector2 to, float fraction) =>
        new(Lerp(from.X, to.X, fraction), Lerp(from.Y, to.Y, fraction));

    public static Vector3 Lerp(Vector3 from, Vector3 to, float fraction) =>
        new(Lerp(from.X, to.X, fraction), Lerp(from.Y, to.Y, fraction), Lerp(from.Z, to.Z, fraction));

    /// <summary>Normalised linear interpolation of two rotations the short way round, as <c>Quaternion.Lerp</c>.</summary>
    public static Quaternion Lerp(Quaternion from, Quaternion to, float fraction)
    {
        var toward = Quaternion.Dot(from, to) >= 0f ? fraction : -fraction;
        var rest = 1f - fraction;
        return Quaternion.Normalize(new Quaternion(
            from.X * rest + to.X * toward,
            from.Y * rest + to.Y * toward,
            from.Z * rest + to.Z * toward,
            from.W * rest + to.W * toward));
    }

    /// <summary>The rotation by <paramref name="radians"/> about <paramref name="unitAxis"/>, which must have length 1.</summary>
    public static Quaternion AxisAngle(Vector3 unitAxis, float radians)
    {
        var half = radians * 0.5f;
        var sin = Sin(half);
        return new Quaternion(unitAxis.X * sin, unitAxis.Y * sin, unitAxis.Z * sin, Cos(half));
    }

    /// <summary>The matrix that rotates row vectors by <paramref name="radians"/> about z, as <c>Matrix4x4.CreateRotationZ</c>.</summary>
    public static Matrix4x4 RotationZ(float radians)
    {
        var cos = Cos(radians);
        var sin = Sin(radians);
        return new Matrix4x4(
            cos, sin, 0f, 0f,
            -sin, cos, 0f, 0f,
            0f, 0f, 1f, 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>Scale, then rotation, then translation, for row vectors: the local-to-parent matrix of a transform.</summary>
    public static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 translation)
    {
        var (x, y, z, w) = (rotation.X, rotation.Y, rotation.Z, rotation.W);
        float xx = x * x, yy = y * y, zz = z * z;
        float xy = x * y, xz = x * z, yz = y * z;
        float wx = w * x, wy = w * y, wz = w * z;
        return new Matrix4x4(
            scale.X * (1f - 2f * (yy + zz)), scale.X * (2f * (xy + wz)), scale.X * (2f * (xz - wy)), 0f,
            scale.Y * (2f * (xy - wz)), scale.Y * (1f - 2f * (zz + xx)), scale.Y * (2f * (yz + wx)), 0f,
            scale.Z * (2f * (xz + wy)), scale.Z * (2f * (yz - wx)), scale.Z * (1f - 2f * (yy + xx)), 0f,
            translation.X, translation.Y, translation.Z, 1f);
    }

    /// <summary><paramref name="a"/> then <paramref name="b"/>, for row vectors: <c>a * b</c>.</summary>
    /// <remarks>
    /// Each row of the product is the rows of <paramref name="b"/> weighted by a row of <paramref name="a"/>, summed
    /// in order; vector products and sums are IEEE in every lane on every instruction set, and never fused.
    /// </remarks>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        var (x, y, z, w) = (b.X, b.Y, b.Z, b.W);
        return Matrix4x4.Create(
            x * a.M11 + y * a.M12 + z * a.M13 + w * a.M14,
            x * a.M21 + y * a.M22 + z * a.M23 + w * a.M24,
            x * a.M31 + y * a.M32 + z * a.M33 + w * a.M34,
            x * a.M41 + y * a.M42 + z * a.M43 + w * a.M44);
    }

    /// <summary>A point through an affine matrix, translation included: <c>Vector3.Transform(point, matrix)</c>.</summary>
    public static Vector3 TransformPoint(Vector3 point, in Matrix4x4 matrix) => new(
        point.X * matrix.M11 + point.Y * matrix.M21 + point.Z * matrix.M31 + matrix.M41,
        point.X * matrix.M12 + point.Y * matrix.M22 + point.Z * matrix.M32 + matrix.M42,
        point.X * matrix.M13 + point.Y * matrix.M23 + point.Z * matrix.M33 + matrix.M43);

    /// <summary>A direction through a matrix, translation left out: <c>Vector3.TransformNormal(direction, matrix)</c>.</summary>
    public static Vector3 TransformDirection(Vector3 direction, in Matrix4x4 matrix) => new(
        direction.X * matrix.M11 + direction.Y * matrix.M21 + direction.Z * matrix.M31,
        direction.X * matrix.M12 + direction.Y * matrix.M22 + direction.Z * matrix.M32,
        direction.X * matrix.M13 + direction.Y * matrix.M23 + direction.Z * matrix.M33);

    /// <summary>
    /// The inverse of a matrix whose last column is (0, 0, 0, 1), as every transform's is. False, with a matrix of
    /// NaN, when the matrix flattens space (a zero scale) and has no inverse.
    /// </summary>
    public static bool InvertAffine(in Matrix4x4 matrix, out Matrix4x4 inverse)
    {
        // The 3×3 part by its cofactors; the translation is then carried back through it.
        var c11 = matrix.M22 * matrix.M33 - matrix.M23 * matrix.M32;
        var c12 = matrix.M23 * matrix.M31 - matrix.M21 * matrix.M33;
        var c13 = matrix.M21 * matrix.M32 - matrix.M22 * matrix.M31;
        var determinant = matrix.M11 * c11 + matrix.M12 * c12 + matrix.M13 * c13;
        if (!(MathF.Abs(determinant) >= float.Epsilon) || !float.IsFinite(determinant))
        {
            inverse = new Matrix4x4(
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        var scale = 1f / determinant;
        var i11 = c11 * scale;
        var i12 = (matrix.M13 * matrix.M32 - matrix.M12 * matrix.M33) * scale;
        var i13 = (matrix.M12 * matrix.M23 - matrix.M13 * matrix.M22) * scale;
        var i21 = c12 * scale;
        var i22 = (matrix.M11 * matrix.M33 - matrix.M13 * matrix.M31) * scale;
        var i23 = (matrix.M13 * matrix.M21 - matrix.M11 * matrix.M23) * scale;
        var i31 = c13 * scale;
        var i32 = (matrix.M12 * matrix.M31 - matrix.M11 * matrix.M32) * scale;
        var i33 = (matrix.M11 * matrix.M22 - matrix.M12 * matrix.M21) * scale;
        var (tx, ty, tz) = (matrix.M41, matrix.M42, matrix.M43);
        inverse = new Matrix4x4(
            i11, i12, i13, 0f,
            i21, i22, i23, 0f,
            i31, i32, i33, 0f,
            -(tx * i11 + ty * i21 + tz * i31), -(tx * i12 + ty * i22 + tz * i32), -(tx * i13 + ty * i23 + tz * i33), 1f);
        return true;
    }

    /// <summary>x − k·π/2 for the nearest whole k, with k's quadrant (k mod 4).</summary>
    private static double Reduce(float radians, out int quadrant)
    {
        double x = radians;
        var k = Math.Round(x * TwoOverPi);
        quadrant = float.IsFinite(radians) ? (int)((long)k & 3) : 0;
        return k == 0 ? x : x - k * HalfPiHigh - k * HalfPiMiddle - k * HalfPiLow;
    }

    private static double SinKernel(double r)
    {
        var z = r * r;
        return r + r * z * (S3 + z * (S5 + z * (S7 + z * (S9 + z * (S11 + z * (S13 + z * S15))))));
    }

    private static double CosKernel(double r)
    {
        var z = r * r;
        return 1 + z * (C2 + z * (C4 + z * (C6 + z * (C8 + z * (C10 + z * (C12 + z * (C14 + z * C16)))))));
    }

    private static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y))
            return double.NaN;
        if (y == 0)
            return double.IsNegative(x) ? Math.CopySign(Math.PI, y) : y;
        if (x == 0)
            return Math.CopySign(HalfPi, y);
        if (double.IsInfinity(x))
        {
            if (double.IsInfinity(y))
                return Math.CopySign(x > 0 ? HalfPi / 2 : 3 * HalfPi / 2, y);
            return x > 0 ? Math.CopySign(0.0, y) : Math.CopySign(Math.PI, y);
        }
        if (double.IsInfinity(y))
            return Math.CopySign(HalfPi, y);
        var angle = Atan(Math.Abs(y) / Math.Abs(x));
        if (x < 0)
            angle = Math.PI - angle;
        return Math.CopySign(angle, y);
    }

    /// <summary>atan of a finite t ≥ 0.</summary>
    private static double Atan(double t)
    {
        var reflected = t > 1;
        if (reflected)
            t = 1 / t;
        // atan t = 2·atan(t / (1 + √(1 + t²))): twice brings 0..1 down to 0..tan(π/16) ≈ 0.2, where the series is short.
        t /= 1 + Math.Sqrt(1 + t * t);
        t /= 1 + Math.Sqrt(1 + t * t);
        var z = t * t;
        var series = t * (1 + z * (-1.0 / 3 + z * (1.0 / 5 + z * (-1.0 / 7 + z * (1.0 / 9 + z * (-1.0 / 11 + z * (1.0 / 13
            + z * (-1.0 / 15 + z * (1.0 / 17 + z * (-1.0 / 19 + z * (1.0 / 21)))))))))));
        var angle = 4 * series;
        return reflected ? HalfPi - angle : angle;
    }
}
