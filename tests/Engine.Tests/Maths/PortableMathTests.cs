/*
 * Tests PortableMath, whose results have to be the same bits on every machine. Its functions are
 * compared with the double-precision library over wide sweeps of inputs, and at zeros, infinities
 * and NaN with exact values. Transforms are compared with System.Numerics and undone again through
 * their inverse. Finally the bits of all the sweeps are folded into fingerprints and compared with
 * stored ones, so the generators Angles, Cosines and Placements are part of those expectations:
 * changing their values or order changes the fingerprints.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Tests.Maths;

public sealed class PortableMathTests
{
    /// <summary>Inputs spread over the angles a level reaches (a ball rolls many turns), with no generator whose sequence a runtime may change.</summary>
    private static IEnumerable<float> Angles()
    {
        // A fine sweep of about 620 radians to either side, close to 99 turns.
        for (var i = -200_000; i <= 200_000; i++)
            yield return i * 0.0031f;
        // A coarse sweep out to about a million radians, where a small error in taking off whole
        // turns would grow large.
        for (var i = -2_000; i <= 2_000; i++)
            yield return i * 517.3f;
    }

    private static IEnumerable<float> Cosines()
    {
        // Covers -1 to 1 with both ends, computed from an integer so that no rounding error builds
        // up and the ends are exact.
        for (var i = -100_000; i <= 100_000; i++)
            yield return i / 100_000f;
    }

    /// <summary>
    /// The radius of 3 gives Atan2 arguments that are not of unit length. Both sides of the
    /// comparison use CircleX and CircleY, so they start from the same rounded floats.
    /// </summary>
    private static float CircleX(float angle) => 3f * (float)Math.Cos(angle);

    private static float CircleY(float angle) => 3f * (float)Math.Sin(angle);

    public static TheoryData<string> Functions => new() { "sin", "cos", "tan", "atan2", "acos" };

    /// <summary>
    /// Pairs each function with its reference and its inputs. The last arm serves "acos" but also
    /// catches unknown names, so a name added to Functions needs its own arm here or Acos would be
    /// tested in its place.
    /// </summary>
    private static (Func<float, float> Ours, Func<float, float> Reference, IEnumerable<float> Inputs) Function(string name) => name switch
    {
        "sin" => (PortableMath.Sin, x => (float)Math.Sin(x), Angles()),
        "cos" => (PortableMath.Cos, x => (float)Math.Cos(x), Angles()),
        "tan" => (PortableMath.Tan, x => (float)Math.Tan(x), Angles()),
        // The point at each angle on a circle, so every quadrant and both sides of the diagonals are crossed.
        "atan2" => (a => PortableMath.Atan2(CircleY(a), CircleX(a)), a => (float)Math.Atan2(CircleY(a), CircleX(a)), Angles()),
        _ => (PortableMath.Acos, x => (float)Math.Acos(x), Cosines()),
    };

    [Theory]
    [MemberData(nameof(Functions))]
    public void Agrees_with_the_double_precision_library_rounded_to_float(string name)
    {
        var (ours, reference, inputs) = Function(name);
        var worst = 0L;
        var worstInput = 0f;
        foreach (var x in inputs)
        {
            var ulps = UlpsApart(ours(x), reference(x));
            // Keeps the first input with the largest distance, so the failure message can name it.
            if (ulps > worst)
                (worst, worstInput) = (ulps, x);
        }
        // Double-precision evaluation rounded once: a miss would lie within about 1e-16 of halfway between two floats.
        Assert.True(worst <= 1, $"{name}({worstInput:R}) is {worst} floats away from the library's value");
    }

    /// <summary>
    /// MathF.PI / 2 is the nearest float to a quarter turn and lies slightly beyond it. Hence the
    /// cosine is a tiny negative number instead of zero, and the tangent is its reciprocal, about
    /// -22.9 million. NaN and the infinities give NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(MathF.PI / 2, 1f, -4.371139E-08f, -22877332f)]
    [InlineData(float.NaN, float.NaN, float.NaN, float.NaN)]
    [InlineData(float.PositiveInfinity, float.NaN, float.NaN, float.NaN)]
    [InlineData(float.NegativeInfinity, float.NaN, float.NaN, float.NaN)]
    public void Sine_cosine_and_tangent_at_their_edges(float x, float sin, float cos, float tan)
    {
        Assert.Equal(sin, PortableMath.Sin(x));
        Assert.Equal(cos, PortableMath.Cos(x));
        Assert.Equal(tan, PortableMath.Tan(x));
    }

    [Fact]
    public void Signed_zeros_keep_their_sign()
    {
        var zeros = new (float Actual, float Expected)[]
        {
            (PortableMath.Sin(-0f), -0f),
            (PortableMath.Tan(-0f), -0f),
            (PortableMath.Atan2(-0f, 1f), -0f),
            (PortableMath.Atan2(-0f, -1f), -MathF.PI),
            (PortableMath.Atan2(0f, -0f), MathF.PI),
            (PortableMath.Atan2(-0f, 0f), -0f),
        };
        // Compares the bits because 0f == -0f is true in C#, so a lost sign would pass an ordinary
        // comparison.
        foreach (var (actual, expected) in zeros)
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, MathF.PI)]
    [InlineData(1f, 0f, MathF.PI / 2)]
    [InlineData(-1f, 0f, -MathF.PI / 2)]
    [InlineData(1f, 1f, MathF.PI / 4)]
    [InlineData(-1f, -1f, -3 * MathF.PI / 4)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, MathF.PI / 4)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 3 * MathF.PI / 4)]
    [InlineData(1f, float.PositiveInfinity, 0f)]
    [InlineData(-1f, float.NegativeInfinity, -MathF.PI)]
    [InlineData(float.NegativeInfinity, 5f, -MathF.PI / 2)]
    [InlineData(float.NaN, 1f, float.NaN)]
    [InlineData(1f, float.NaN, float.NaN)]
    public void Atan2_has_the_quadrants_and_infinities_of_the_library(float y, float x, float expected)
    {
        var angle = PortableMath.Atan2(y, x);
        Assert.Equal(expected, angle);
        // Checks the table itself against the library too, and exactly, without a tolerance.
        Assert.Equal(MathF.Atan2(y, x), angle);
    }

    /// <summary>
    /// 1.0000001f is the next float above 1. It must already give NaN, so Acos may not clamp a
    /// cosine that rounding has pushed out of range.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, MathF.PI)]
    [InlineData(0f, MathF.PI / 2)]
    [InlineData(1.0000001f, float.NaN)]
    [InlineData(-2f, float.NaN)]
    [InlineData(float.NaN, float.NaN)]
    public void Acos_at_its_edges(float cosine, float expected) => Assert.Equal(expected, PortableMath.Acos(cosine));

    [Fact]
    public void Interpolations_reach_both_ends_exactly_and_rotations_turn_the_short_way()
    {
        // Components of very different size: adding t * (to - from) to from can miss the far end
        // by a rounding error at t = 1, which these exact comparisons would reveal.
        var from = new Vector3(0.1f, -3.7f, 1e-3f);
        var to = new Vector3(123.456f, 0.3f, -7f);
        Assert.Equal(from, PortableMath.Lerp(from, to, 0f));
        Assert.Equal(to, PortableMath.Lerp(from, to, 1f));
        Assert.Equal(new Vector2(to.X, to.Y), PortableMath.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), 1f));

        // The same rotation written with the opposite sign: halfway stays on it instead of swinging through the far side.
        var turn = PortableMath.AxisAngle(Vector3.UnitZ, 0.5f);
        // A plain average of a quaternion and its negative is zero and has no direction, so Lerp
        // has to flip one sign before it blends.
        var halfway = PortableMath.Lerp(turn, -turn, 0.5f);
        // Either sign stands for the same rotation, so only the size of the dot product counts.
        Assert.True(MathF.Abs(Quaternion.Dot(halfway, turn)) > 0.99999f);
        var quarter = PortableMath.Lerp(Quaternion.Identity, PortableMath.AxisAngle(Vector3.UnitZ, 1f), 0.5f);
        // Halfway to one radian about Z, Z and W are sin 0.25 and cos 0.25; twice the angle
        // between them is 0.5.
        Assert.Equal(0.5f, 2f * MathF.Atan2(quarter.Z, quarter.W), 1e-6f);
    }

    [Fact]
    public void Transforms_match_the_numerics_library_and_compose_bit_for_bit()
    {
        // Counts the placements, so that an empty or shortened generator cannot let the loop pass
        // without testing anything.
        var cases = 0;
        foreach (var (scale, rotation, translation) in Placements())
        {
            var ours = PortableMath.Compose(scale, rotation, translation);
            // Numerics uses row vectors, so the leftmost matrix acts first: scale, then rotate,
            // then move.
            var numerics = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
            // Scale, rotation and translation meet only in products with exact zeros and ones, so nothing rounds.
            Assert.Equal(numerics, ours);

            // A different scale and the reverse rotation, so that the product has a general linear
            // part and not just another plain placement.
            var parent = PortableMath.Compose(scale * 0.5f, Quaternion.Conjugate(rotation), -translation);
            var world = PortableMath.Multiply(ours, parent);
            // From here on the products round, so the results only have to be close, unlike the
            // exact comparison above.
            AssertClose(ours * parent, world);
            var point = new Vector3(translation.Y, -scale.X, 0.25f);
            AssertClose(Vector3.Transform(point, world), PortableMath.TransformPoint(point, world));
            // A direction ignores the translation, so this differs from the point check whenever
            // the matrix moves things.
            AssertClose(Vector3.TransformNormal(point, world), PortableMath.TransformDirection(point, world));
            Assert.True(PortableMath.InvertAffine(world, out var inverse));
            // Sends the point through the matrix and back, which tests the inverse by its effect
            // rather than by its elements.
            AssertClose(point, PortableMath.TransformPoint(PortableMath.TransformPoint(point, world), inverse));
            cases++;
        }
        Assert.True(cases > 100);
        AssertClose(Matrix4x4.CreateRotationZ(0.3f), PortableMath.RotationZ(0.3f));
    }

    [Fact]
    public void A_flattened_matrix_has_no_inverse()
    {
        // A scale of 0 on Y makes the determinant zero. The method then returns false and fills
        // the result with NaN, so a caller who ignores the return value gets visibly broken
        // numbers and not a plausible matrix.
        Assert.False(PortableMath.InvertAffine(PortableMath.Compose(new Vector3(1f, 0f, 1f), Quaternion.Identity, Vector3.One), out var inverse));
        Assert.True(float.IsNaN(inverse.M11) && float.IsNaN(inverse.M44));
    }

    /// <summary>
    /// The same inputs give the same bits on every machine: these sums of the results' bit patterns were taken on one
    /// machine and must come out alike on any processor and operating system. A deliberate change of the maths changes
    /// them, and with them how every recorded solution replays: solve and verify the levels again, then update them.
    /// </summary>
    [Fact]
    public void Results_are_the_same_bits_on_every_machine()
    {
        // Each sum is matched by position with the table below, so both must keep the same order.
        // The Atan2 arguments (x, 0.7 - x) pass through three quadrants as x grows, and a matrix
        // that cannot be inverted would count as a single NaN.
        var sums = new[]
        {
            Fingerprint(Angles().Select(PortableMath.Sin)),
            Fingerprint(Angles().Select(PortableMath.Cos)),
            Fingerprint(Angles().Select(PortableMath.Tan)),
            Fingerprint(Angles().Select(x => PortableMath.Atan2(x, 0.7f - x))),
            Fingerprint(Cosines().Select(PortableMath.Acos)),
            Fingerprint(Placements().SelectMany(p => Elements(PortableMath.Multiply(
                PortableMath.Compose(p.Scale, p.Rotation, p.Translation),
                PortableMath.Compose(Vector3.One, Quaternion.Conjugate(p.Rotation), p.Scale))))),
            Fingerprint(Placements().SelectMany(p => PortableMath.InvertAffine(PortableMath.Compose(p.Scale, p.Rotation, p.Translation), out var inverse)
                ? Elements(inverse) : [float.NaN])),
            Fingerprint(Placements().SelectMany(p => Elements(PortableMath.Lerp(p.Rotation, Quaternion.Conjugate(p.Rotation), p.Scale.X / 4f)))),
        };
        ulong[] expected =
        [
            0xeb409578fe1644d5, 0x40e7b53d8a1a5fd5, 0x43f35f0e5cccd445, 0xd85c886611807fa5,
            0xbc8332d509707a6d, 0x217b9aeaa64d7345, 0xd8a6f58592d59ecf, 0xf9dd9d4336eca6c4,
        ];
        Assert.True(expected.SequenceEqual(sums), $"the fingerprints here are {string.Join(", ", sums.Select(s => $"0x{s:x16}"))}");
    }

    private static IEnumerable<(Vector3 Scale, Quaternion Rotation, Vector3 Translation)> Placements()
    {
        for (var i = 1; i <= 400; i++)
        {
            // Z is 1, 2 or 3 and never zero, so the axis always has a length and can be
            // normalized. For i = 10 the axis is (0, -2, 2) before that.
            var axis = Vector3.Normalize(new Vector3(i % 7 - 3, i % 5 - 2, i % 3 + 1));
            // No scale is zero, so every placement can be inverted, and an odd i mirrors Z. For i
            // = 10 the scale is (0.75, 1.6, 1) and the angle is 3.7.
            yield return (new Vector3(0.25f + i % 9 * 0.5f, 1f + i % 4 * 0.3f, i % 2 == 0 ? 1f : -1f),
                PortableMath.AxisAngle(axis, i * 0.37f), new Vector3(i * 0.13f - 20f, 7f - i * 0.029f, i % 11 * 0.1f));
        }
    }

    /// <summary>
    /// Row by row; the fingerprints depend on this order.
    /// </summary>
    private static IEnumerable<float> Elements(Matrix4x4 m) =>
        [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];

    private static IEnumerable<float> Elements(Quaternion q) => [q.X, q.Y, q.Z, q.W];

    /// <summary>
    /// Folds the bit patterns into one number, where the order of the values matters and 0 differs
    /// from -0. The multiplication relies on ulong wrapping around, so it must not run in a checked
    /// context.
    /// </summary>
    private static ulong Fingerprint(IEnumerable<float> values)
    {
        var hash = 14695981039346656037UL;
        foreach (var value in values)
            hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * 1099511628211UL;
        return hash;
    }

    /// <summary>
    /// Counts the steps between neighbouring floats from one value to the other, a measure that
    /// fits tiny and huge results alike. Zeros of either sign are equal here and so are two NaNs;
    /// NaN against a number is the largest distance, so it fails any limit.
    /// </summary>
    private static long UlpsApart(float a, float b)
    {
        if (a == b || (float.IsNaN(a) && float.IsNaN(b)))
            return 0;
        if (float.IsNaN(a) || float.IsNaN(b))
            return long.MaxValue;
        static long Ordered(float f)
        {
            long bits = BitConverter.SingleToInt32Bits(f);
            // Negative floats have bits that grow with their size, so they are mirrored below zero
            // to put all floats in one rising order. The bits of -0f are int.MinValue and give 0,
            // the next float below gives -1, and the smallest positive float gives 1. The
            // subtraction is done in long and cannot overflow.
            return bits < 0 ? int.MinValue - bits : bits;
        }
        return Math.Abs(Ordered(a) - Ordered(b));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Absolute up to length 1 and relative beyond it: a vector of length 20 may be off by
        // 0.002. A NaN distance fails the comparison.
        var tolerance = 1e-4f * MathF.Max(1f, expected.Length());
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{actual} is not {expected}");
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        // Each element is judged by its own size, so a large translation does not loosen the check
        // of the rotation.
        foreach (var (e, a) in Elements(expected).Zip(Elements(actual)))
            Assert.True(MathF.Abs(e - a) <= 1e-4f * MathF.Max(1f, MathF.Abs(e)), $"{actual} is not {expected}");
    }
}
