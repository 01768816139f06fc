/*
 * Checks the easing functions of `Tween` and the helpers built on them. A table pairs the name of
 * a curve with its float, vector and color forms and its `TweenType`; theories receive the name
 * and look the entry up. The float form is pinned first, against exact end values and known
 * numbers, and then serves as the reference for the multi-channel forms, `Evaluate` and
 * `GetAnimCurveKeys`. The remaining tests cover custom curves, the cosine oscillation in `Sin`,
 * and `CheckCurve`, which swaps a curve that does not span 0 to 1 for a straight one.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using static Ostratools.Tween;

namespace Ostratools.Tests;

public class TweenTests
{
    /// <summary>
    /// The delegate types select the overload: the same method name passed four times binds to the
    /// float, `Vector2`, `Vector3` and `Color` form in turn. `Type` must be the enumeration value
    /// of that same curve, because the dispatch and sampling tests compare the two.
    /// </summary>
    private sealed record Curve(
        Func<float, float, float, float, float> Float,
        Func<Vector2, Vector2, float, float, Vector2> Vector2,
        Func<Vector3, Vector3, float, float, Vector3> Vector3,
        Func<Color, Color, float, float, Color> Color,
        TweenType Type);

    /// <summary>
    /// A curve added here is picked up by the theories that draw on `CurveNames`; the known values
    /// and soft-out joins are listed by hand and need their own rows.
    /// </summary>
    private static readonly Dictionary<string, Curve> Curves = new()
    {
        [nameof(Linear)] = new(Linear, Linear, Linear, Linear, TweenType.Linear),
        [nameof(Overshoot)] = new(Overshoot, Overshoot, Overshoot, Overshoot, TweenType.Overshoot),
        [nameof(Bounce)] = new(Bounce, Bounce, Bounce, Bounce, TweenType.Bounce),
        [nameof(CubeIn)] = new(CubeIn, CubeIn, CubeIn, CubeIn, TweenType.EaseInCubed),
        [nameof(QuintIn)] = new(QuintIn, QuintIn, QuintIn, QuintIn, TweenType.EaseInQuint),
        [nameof(SeptIn)] = new(SeptIn, SeptIn, SeptIn, SeptIn, TweenType.EaseInSept),
        [nameof(CubeOut)] = new(CubeOut, CubeOut, CubeOut, CubeOut, TweenType.EaseOutCubed),
        [nameof(QuintOut)] = new(QuintOut, QuintOut, QuintOut, QuintOut, TweenType.EaseOutQuint),
        [nameof(SeptOut)] = new(SeptOut, SeptOut, SeptOut, SeptOut, TweenType.EaseOutSept),
        [nameof(CubeInOut)] = new(CubeInOut, CubeInOut, CubeInOut, CubeInOut, TweenType.EaseInOutCubed),
        [nameof(QuintInOut)] = new(QuintInOut, QuintInOut, QuintInOut, QuintInOut, TweenType.EaseInOutQuint),
        [nameof(SeptInOut)] = new(SeptInOut, SeptInOut, SeptInOut, SeptInOut, TweenType.EaseInOutSept),
        [nameof(CubeSoftOut)] = new(CubeSoftOut, CubeSoftOut, CubeSoftOut, CubeSoftOut, TweenType.SoftEaseOutCubed),
        [nameof(QuintSoftOut)] = new(QuintSoftOut, QuintSoftOut, QuintSoftOut, QuintSoftOut, TweenType.SoftEaseOutQuint),
        [nameof(SeptSoftOut)] = new(SeptSoftOut, SeptSoftOut, SeptSoftOut, SeptSoftOut, TweenType.SoftEaseOutSept),
    };

    /// <summary>
    /// Theories get the name rather than the `Curve`, since a string is readable in test output and
    /// serializable, while a record of delegates is not.
    /// </summary>
    public static TheoryData<string> CurveNames => new(Curves.Keys);

    // Values whose span does not survive start + (end − start) × 1 exactly, so only an untouched end passes.
    private const float Start = 2.9f;
    private const float End = -3.3f;
    private const float Duration = 1.7f;

    /// <summary>
    /// The comparisons have no tolerance, so a form that computes its end as start plus span fails
    /// by a rounding error. Times at or below zero must give the start, times at or past the
    /// duration the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(CurveNames))]
    public void EveryFormStartsAndEndsExactlyOnItsValues(string name)
    {
        var curve = Curves[name];
        var startV2 = new Vector2(Start, 2.9f);
        // The channels end on different values, so a vector form that mixes up its channels fails
        // at the end time.
        var endV2 = new Vector2(-0.7f, 0.3f);
        var startV3 = new Vector3(Start, 2.9f, 2.9f);
        var endV3 = new Vector3(End, -0.7f, 0.3f);
        var startColor = new Color(Start, 2.9f, 2.9f, 2.9f);
        var endColor = new Color(End, -0.7f, 0.3f, -3.3f);

        foreach (var time in new[] { 0f, -1e-7f, -5f })
        {
            Assert.Equal(Start, curve.Float(Start, End, time, Duration));
            Assert.Equal(startV2, curve.Vector2(startV2, endV2, time, Duration));
            Assert.Equal(startV3, curve.Vector3(startV3, endV3, time, Duration));
            Assert.Equal(startColor, curve.Color(startColor, endColor, time, Duration));
        }

        // Floats near 1.7 lie about 1.2e-7 apart, so adding 1e-6 gives a time that is truly past
        // the duration, though only just.
        foreach (var time in new[] { Duration, Duration + 1e-6f, 50f })
        {
            Assert.Equal(End, curve.Float(Start, End, time, Duration));
            Assert.Equal(endV2, curve.Vector2(startV2, endV2, time, Duration));
            Assert.Equal(endV3, curve.Vector3(startV3, endV3, time, Duration));
            Assert.Equal(endColor, curve.Color(startColor, endColor, time, Duration));
        }
    }

    [Theory]
    [MemberData(nameof(CurveNames))]
    public void MultiChannelFormsEaseEachChannelAlone(string name)
    {
        var curve = Curves[name];
        var start = new Color(0.1f, -4f, 20f, 1f);
        var end = new Color(0.9f, 6f, -20f, 0f);

        // Steps 1 to 19 keep the progress between 0.05 and 0.95, where the curve itself is
        // computed; the end values have their own test.
        for (var i = 1; i < 20; i++)
        {
            var time = Duration * i / 20f;
            // The float form is the reference, and equality is exact, so a multi-channel form has
            // to round just as the float form does. The spans differ in size and sign (0.8, 10,
            // -40, -1), which exposes a channel eased with another's values.
            float Channel(float s, float e) => curve.Float(s, e, time, Duration);

            Assert.Equal(new Vector2(Channel(start.R, end.R), Channel(start.G, end.G)),
                curve.Vector2(new Vector2(start.R, start.G), new Vector2(end.R, end.G), time, Duration));
            Assert.Equal(new Vector3(Channel(start.R, end.R), Channel(start.G, end.G), Channel(start.B, end.B)),
                curve.Vector3(new Vector3(start.R, start.G, start.B), new Vector3(end.R, end.G, end.B), time, Duration));
            Assert.Equal(new Color(Channel(start.R, end.R), Channel(start.G, end.G), Channel(start.B, end.B), Channel(start.A, end.A)),
                curve.Color(start, end, time, Duration));
        }
    }

    /// <summary>
    /// Expected values follow from the formula where it is simple: `CubeIn` from 0 to 10 at half
    /// time is 10 × 0.5³ = 1.25, and time 1 of 2 gives the same, as only the ratio counts.
    /// `CubeInOut` at 0.75 is 1 − 4 × 0.25³ = 0.9375. `Overshoot` may exceed the end value, and
    /// `Bounce` touches it at 0.75 before falling back to 0.875. A tolerance of 0 demands the exact
    /// number. In the last row a negative time gives the start value even though the duration is
    /// negative too.
    /// </summary>
    [Theory]
    [InlineData(nameof(Linear), 2f, 4f, 0.25f, 1f, 2.5f, 1e-6)]
    [InlineData(nameof(CubeIn), 0f, 10f, 0.5f, 1f, 1.25f, 1e-6)]
    [InlineData(nameof(CubeOut), 0f, 10f, 0.5f, 1f, 8.75f, 1e-6)]
    [InlineData(nameof(CubeInOut), 0f, 10f, 0.5f, 1f, 5f, 1e-6)]
    [InlineData(nameof(CubeIn), 0f, 10f, 1f, 2f, 1.25f, 1e-6)]
    [InlineData(nameof(QuintIn), 0f, 1f, 0.5f, 1f, 0.03125f, 1e-7)]
    [InlineData(nameof(SeptIn), 0f, 1f, 0.5f, 1f, 0.0078125f, 1e-7)]
    [InlineData(nameof(QuintOut), 0f, 1f, 0.5f, 1f, 0.96875f, 1e-7)]
    [InlineData(nameof(SeptOut), 0f, 1f, 0.5f, 1f, 0.9921875f, 1e-7)]
    [InlineData(nameof(QuintInOut), -3f, 3f, 0.5f, 1f, 0f, 1e-6)]
    [InlineData(nameof(SeptInOut), -3f, 3f, 0.5f, 1f, 0f, 1e-6)]
    [InlineData(nameof(QuintInOut), 0f, 1f, 0.25f, 1f, 0.015625f, 1e-7)]
    [InlineData(nameof(CubeInOut), 0f, 1f, 0.75f, 1f, 0.9375f, 1e-6)]
    [InlineData(nameof(Overshoot), 0f, 1f, 0.25f, 1f, 0.0255f, 1e-4)]
    [InlineData(nameof(Overshoot), 0f, 1f, 0.5f, 1f, 0.3634f, 1e-4)]
    [InlineData(nameof(Overshoot), 0f, 1f, 0.75f, 1f, 1.0237f, 1e-4)]
    [InlineData(nameof(Overshoot), 0f, 1f, 0.8567f, 1f, 1.1f, 1e-6)]
    [InlineData(nameof(Overshoot), 0f, 1f, 0.9f, 1f, 1.05f, 1e-6)]
    [InlineData(nameof(Bounce), 0f, 1f, 0.5f, 1f, 0.1975f, 1e-6)]
    [InlineData(nameof(Bounce), 0f, 1f, 0.75f, 1f, 1f, 0)]
    [InlineData(nameof(Bounce), 0f, 1f, 0.875f, 1f, 0.875f, 0)]
    [InlineData(nameof(CubeSoftOut), 0f, 1f, 0.25f, 1f, 0.0625f, 1e-7)]
    [InlineData(nameof(CubeSoftOut), 0f, 1f, 0.5f, 1f, 0.7114f, 1e-6)]
    [InlineData(nameof(QuintSoftOut), 0f, 1f, 0.5f, 1f, 0.90125f, 1e-6)]
    [InlineData(nameof(SeptSoftOut), 0f, 1f, 0.5f, 1f, 0.98026f, 1e-6)]
    // A negative duration: any non-negative time is clamped to it, which is full progress.
    [InlineData(nameof(CubeIn), 0f, 10f, 0.3f, -1f, 10f, 0)]
    [InlineData(nameof(CubeInOut), 0f, 10f, 0f, -1f, 10f, 0)]
    [InlineData(nameof(CubeIn), 0f, 10f, -0.3f, -1f, 0f, 0)]
    public void CurvesGiveTheirKnownValues(string name, float start, float end, float time, float duration, float expected, double tolerance) =>
        Assert.Equal(expected, Curves[name].Float(start, end, time, duration), tolerance);

    /// <summary>
    /// The soft-out curves are made of pieces, and a wrong constant in one would show as a jump
    /// where they meet. `join` is measured in progress over half the duration, so 0.559 is reached
    /// at time 0.2795 of 1.
    /// </summary>
    [Theory]
    [InlineData(nameof(CubeSoftOut), 0.559f, 0.1365f)]
    [InlineData(nameof(QuintSoftOut), 0.497f, 0.2426f)]
    [InlineData(nameof(SeptSoftOut), 0.341f, 0.3172f)]
    public void SoftOutPiecesMeetAtTheirJoin(string name, float join, float valueAtJoin)
    {
        var curve = Curves[name].Float;
        // Over a duration of 1 the half-duration progress is twice the time, exactly.
        var joinTime = join / 2f;

        var atJoin = curve(0f, 1f, joinTime, 1f);
        // `BitDecrement` gives the nearest smaller float, the last time that still falls before
        // the join, so the two samples lie on either side of it.
        var justBefore = curve(0f, 1f, MathF.BitDecrement(joinTime), 1f);

        Assert.Equal(valueAtJoin, atJoin, 1e-4);
        Assert.Equal(atJoin, justBefore, 1e-4);
    }

    [Theory]
    [MemberData(nameof(CurveNames))]
    public void EvaluateDispatchesToTheCurveOfItsType(string name)
    {
        var curve = Curves[name];

        // Steps -2 to 22 run from a tenth of the duration before the start to a tenth past the
        // end, so the dispatch is compared outside the range as well as inside it.
        for (var i = -2; i <= 22; i++)
        {
            var time = Duration * i / 20f;
            Assert.Equal(curve.Float(Start, End, time, Duration), Evaluate(curve.Type, Start, End, time, Duration));
        }
    }

    /// <summary>
    /// C# lets any integer be cast to an enumeration, so such values can reach `Evaluate`. The
    /// result is a plain 0, which lies outside the 3 to 5 range and so cannot be mistaken for the
    /// start or end value.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void EvaluateGivesZeroForATypeOutsideTheEnumeration(int type) =>
        Assert.Equal(0f, Evaluate((TweenType)type, 3f, 5f, 0.5f, 1f));

    [Fact]
    public void EvaluateReadsACustomCurveOnTheUnitSquareWithoutShortcuts()
    {
        // Constant one half: even at no progress and at full progress the curve, not the end values, decides.
        var half = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 0.5f));
        var rising = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));

        // The curve's value scales the span: 2 + (10 − 2) × 0.5 = 6, at time 0 as at time 4.
        Assert.Equal(6f, Evaluate(TweenType.Custom, 2f, 10f, 0f, 4f, half));
        Assert.Equal(6f, Evaluate(TweenType.Custom, 2f, 10f, 4f, 4f, half));
        // Time 1 of 4 is read from the curve at 0.25, so the time is normalized by the duration
        // before the lookup.
        Assert.Equal(2f + 8f * rising.Evaluate(0.25f), Evaluate(TweenType.Custom, 2f, 10f, 1f, 4f, rising));
        // Past the duration the time is not clamped; the curve holds its last key.
        Assert.Equal(10f, Evaluate(TweenType.Custom, 2f, 10f, 12f, 4f, rising));
    }

    [Fact]
    public void EvaluateWithCustomAndNoCurveSaysWhatIsMissing()
    {
        // The optional curve is left out here. `Assert.Throws` accepts only this exact exception
        // type, not a derived one.
        var error = Assert.Throws<ArgumentNullException>(() => Evaluate(TweenType.Custom, 0f, 1f, 0.5f, 1f));

        Assert.Contains("curve", error.Message);
    }

    /// <summary>
    /// The expected value is start + change × cos(time): with 1 and 3, time 0 gives 4, π gives -2
    /// and π/2 gives 1. Negative times and times of many turns are valid, as nothing is clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(MathF.PI, -2f)]
    [InlineData(MathF.PI / 2f, 1f)]
    [InlineData(-MathF.PI, -2f)]
    [InlineData(20f * MathF.PI, 4f)]
    public void SinOscillatesAroundTheStartValueByTheCosine(float time, float expected)
    {
        // The tolerance is needed because a float π/2 is not exact and its cosine is not quite 0.
        // The channel comparisons below are exact, since both sides do the same arithmetic.
        Assert.Equal(expected, Tween.Sin(1f, 3f, time), 1e-5);

        var v2 = Tween.Sin(new Vector2(1f, 10f), new Vector2(3f, -1f), time);
        var v3 = Tween.Sin(new Vector3(1f, 10f, 0f), new Vector3(3f, -1f, 0.5f), time);
        var color = Tween.Sin(new Color(1f, 10f, 0f, 0.5f), new Color(3f, -1f, 0.5f, 0.5f), time);
        Assert.Equal(new Vector2(Tween.Sin(1f, 3f, time), Tween.Sin(10f, -1f, time)), v2);
        Assert.Equal(new Vector3(Tween.Sin(1f, 3f, time), Tween.Sin(10f, -1f, time), Tween.Sin(0f, 0.5f, time)), v3);
        Assert.Equal(new Color(Tween.Sin(1f, 3f, time), Tween.Sin(10f, -1f, time), Tween.Sin(0f, 0.5f, time), Tween.Sin(0.5f, 0.5f, time)), color);
    }

    /// <summary>
    /// Written as literals because the sampled times are compared exactly; adding up 0.1f would
    /// drift away from these floats.
    /// </summary>
    private static readonly float[] SampleTimes = { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f };

    [Fact]
    public void LinearCurveKeysAreTheTwoCorners() =>
        Assert.Equal(new[] { new[] { 0f, 0f }, new[] { 1f, 1f } }, GetAnimCurveKeys(TweenType.Linear));

    /// <summary>
    /// At row 5 the time is 0.5 and 0.5³ = 0.125, both exact in binary, so no tolerance is needed.
    /// </summary>
    [Fact]
    public void CubicCurveKeysSampleTheCurveAtTenthsOfItsDuration()
    {
        var rows = GetAnimCurveKeys(TweenType.EaseInCubed);

        Assert.Equal(11, rows.Length);
        Assert.Equal(new[] { 0.5f, 0.125f }, rows[5]);
    }

    [Theory]
    [MemberData(nameof(CurveNames))]
    public void SampledKeysFollowEachCurveFromCornerToCorner(string name)
    {
        var curve = Curves[name];
        // Linear yields two keys instead of eleven and is covered by its own test.
        if (curve.Type == TweenType.Linear)
            return;

        var rows = GetAnimCurveKeys(curve.Type);

        Assert.Equal(SampleTimes.Length, rows.Length);
        for (var i = 0; i < rows.Length; i++)
            Assert.Equal(new[] { SampleTimes[i], curve.Float(0f, 1f, SampleTimes[i], 1f) }, rows[i]);
        Assert.Equal(new[] { 0f, 0f }, rows[0]);
        Assert.Equal(new[] { 1f, 1f }, rows[^1]);
    }

    /// <summary>
    /// Types without a curve function still yield the eleven times, each with value 0, rather than
    /// an exception or an empty array.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(-1)]
    public void SampledKeysOfATypeWithoutACurveFunctionAreZero(int type)
    {
        var rows = GetAnimCurveKeys((TweenType)type);

        Assert.Equal(SampleTimes.Select(time => new[] { time, 0f }), rows);
    }

    /// <summary>
    /// No key, a single key, an end past 1, a start after 0, and a start before 0. The last case
    /// has a key at 0 in its middle, so it is the first key that must sit there.
    /// </summary>
    public static TheoryData<Keyframe[]> CurvesOffTheUnitInterval => new()
    {
        Array.Empty<Keyframe>(),
        new[] { new Keyframe(0f, 0f) },
        new[] { new Keyframe(0f, 0f), new Keyframe(2f, 1f) },
        new[] { new Keyframe(0.1f, 0f), new Keyframe(1f, 1f) },
        new[] { new Keyframe(-1f, 0f), new Keyframe(0f, 0.5f), new Keyframe(1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(CurvesOffTheUnitInterval))]
    public void CheckCurveReplacesACurveOffTheUnitIntervalByAStraightOne(Keyframe[] keys)
    {
        var given = new AnimationCurve(keys);

        var checkedCurve = Tween.CheckCurve(given);

        Assert.NotSame(given, checkedCurve);
        Assert.Equal(new[] { new Keyframe(0f, 0f), new Keyframe(1f, 1f) }, checkedCurve.Keys);
    }

    [Fact]
    public void CheckCurveKeepsACurveThatSpansTheUnitInterval()
    {
        // Only the key times decide: the values 0.2 and 0.4 at the ends are neither 0 nor 1, yet
        // the same instance comes back.
        var given = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.3f, 0.9f), new Keyframe(1f, 0.4f));

        Assert.Same(given, Tween.CheckCurve(given));
    }

    /// <summary>
    /// A null curve is an error and is not replaced by the straight one, unlike a curve without
    /// keys.
    /// </summary>
    [Fact]
    public void CheckCurveNeedsACurve() =>
        Assert.Throws<ArgumentNullException>(() => Tween.CheckCurve(null!));
}
