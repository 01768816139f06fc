/*
 * Checks an animation curve built from keyframes: the values it returns at, between and beyond its
 * keys, and how it stores the keys it is given. Most of the shared numbers come from Sample(),
 * whose three keys form two segments with different spans and tangents, so an error in scaling a
 * tangent by its segment's span shows up in the result. The remaining tests build small curves of
 * their own for ordering, steps, copying, single-key, empty and refused input.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    // A rise from 1 to 3 that leaves its first key flat and arrives at its second with slope 4,
    // then a fall to 0 with default (flat) tangents.
    private static AnimationCurve Sample() => new(
        new Keyframe(0f, 1f),
        new Keyframe(2f, 3f, 4f, -1f),
        new Keyframe(3f, 0f));

    /// <summary>
    /// Compared without a tolerance: at a key's own time the curve must return the stored value
    /// exactly, not a rounded result of the spline.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 3f)]
    [InlineData(3f, 0f)]
    public void PassesThroughEveryKey(float time, float expected) =>
        Assert.Equal(expected, Sample().Evaluate(time));

    [Theory]
    // First segment, span 2, s = 0.5: h00·1 + h10·2·0 + h01·3 + h11·2·4 = 0.5 + 1.5 − 1 = 1.
    [InlineData(1f, 1f)]
    // s = 0.25: 0.84375 + 0.15625·3 + (−0.046875)·8 = 0.9375.
    [InlineData(0.5f, 0.9375f)]
    // Second segment, span 1, s = 0.5: 0.5·3 + 0.125·(−1) + 0.5·0 = 1.375.
    [InlineData(2.5f, 1.375f)]
    public void FollowsTheHermiteSplineBetweenKeys(float time, float expected) =>
        Assert.Equal(expected, Sample().Evaluate(time), 5);

    /// <summary>
    /// The key at 0 is flat, but the times just outside the range still guard against
    /// extrapolation, and 1e9 would blow up any cubic that was carried on past the last key.
    /// </summary>
    [Theory]
    [InlineData(-100f, 1f)]
    [InlineData(-0.001f, 1f)]
    [InlineData(3.001f, 0f)]
    [InlineData(1e9f, 0f)]
    public void HoldsTheEndKeysValuesOutsideTheKeys(float time, float expected) =>
        Assert.Equal(expected, Sample().Evaluate(time));

    [Fact]
    public void FlatTangentsGiveTheSmoothstepBetweenTwoKeys()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

        // With values 0 and 1, span 1 and zero tangents, only the h01 term is left, which is s²(3
        // − 2s); at s = 0.5 it gives 0.25 · 2 = 0.5.
        for (var i = 0; i <= 10; i++)
        {
            var s = i / 10f;
            Assert.Equal(s * s * (3f - 2f * s), curve.Evaluate(s), 6);
        }
    }

    [Fact]
    public void KeysGivenOutOfOrderAreEvaluatedInTimeOrder()
    {
        var curve = new AnimationCurve(new Keyframe(3f, 0f), new Keyframe(0f, 1f), new Keyframe(2f, 3f, 4f, -1f));

        Assert.Equal(Sample().Keys, curve.Keys);
        // 2.5 lies between the keys given third and first, so the right value needs the segment
        // search to run on the sorted keys.
        Assert.Equal(1.375f, curve.Evaluate(2.5f), 5);
    }

    [Fact]
    public void KeysAtTheSameTimeMakeAStep()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 5f));

        // Just before the step the segment from 0 to 1 is still flat at 0; at exactly 1 the key
        // given later wins, so the value is already 5.
        Assert.Equal(0f, curve.Evaluate(0.999f), 5);
        Assert.Equal(5f, curve.Evaluate(1f));
        Assert.Equal(5f, curve.Evaluate(1.5f));
    }

    [Fact]
    public void KeysIsACopyThatLeavesTheCurveAlone()
    {
        var given = new[] { new Keyframe(0f, 1f), new Keyframe(1f, 2f) };
        var curve = new AnimationCurve(given);

        // Changes the caller's array after construction and then the array read back from Keys;
        // neither write may reach the curve, which is why the final comparison expects the first
        // values.
        given[0] = new Keyframe(0f, 50f);
        var handedOut = curve.Keys;
        handedOut[1] = new Keyframe(1f, 70f);

        Assert.Equal(new[] { new Keyframe(0f, 1f), new Keyframe(1f, 2f) }, curve.Keys);
        Assert.NotSame(curve.Keys, curve.Keys);
        Assert.Equal(2, curve.Length);
        Assert.Equal(new Keyframe(1f, 2f), curve[1]);
    }

    [Fact]
    public void AKeyFromTimeAndValueHasFlatTangents()
    {
        var key = new Keyframe(0.5f, 2f);

        Assert.Equal((0.5f, 2f, 0f, 0f), (key.Time, key.Value, key.InTangent, key.OutTangent));
    }

    /// <summary>
    /// The tangents of 9 would tilt the curve if they were extrapolated; with one key there is no
    /// segment, so they have no effect.
    /// </summary>
    [Theory]
    [InlineData(-3f)]
    [InlineData(0f)]
    [InlineData(7f)]
    public void ASingleKeyHoldsItsValueEverywhere(float time) =>
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f, 9f, 9f)).Evaluate(time));

    [Fact]
    public void ACurveWithoutKeysEvaluatesToZero() =>
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AKeyAtANonFiniteTimeIsRefused(float time)
    {
        // The index in the message is the key's place in the arguments: negative infinity would
        // sort to the front, yet it is still reported as key 1.
        var error = Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(time, 1f)));

        Assert.Contains("Key 1", error.Message);
    }
}
