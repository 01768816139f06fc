/*
 * Runs tweens through TweenModule in a test world and compares the values they deliver, frame by
 * frame, with numbers worked out by hand or by Evaluate. Each test starts with a warm module,
 * because a fresh one updates nothing in its first frame. A tween reads its getters at its start,
 * hands values to its update action in later updates, and ends with the exact target and then its
 * callback. Many tests use frames of 0.125 or 0.25 seconds, which a float holds exactly, so that
 * sums of them can be compared without tolerance.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using static Ostratools.Tween;

namespace Ostratools.Tests;

public class AutoTweenTests
{
    [Fact]
    public void AHalfSecondDelayInEighthSecondFramesStartsInTheFourthUpdate()
    {
        using var world = TweenWorld.WithWarmModule();
        var values = new List<float>();
        var reads = 0;

        // The getter counts its reads, which shows when the tween starts: three frames make 0.375
        // seconds, the fourth reaches the delay of 0.5. That update reads the start value but
        // delivers nothing.
        TweenModule.TweenFloat(values.Add, () => { reads++; return 0f; }, 1f, 1f, delay: 0.5f, tweenType: TweenType.Linear);

        world.Step(0.125f, frames: 3);
        Assert.Equal(0, reads);
        world.Step(0.125f);
        Assert.Equal(1, reads);
        Assert.Empty(values);
        world.Step(0.125f);
        // Measured from the start noted in the fourth update, not from the call.
        Assert.Equal(new[] { 0.125f }, values);
    }

    [Fact]
    public void ADelayedGetterTweenReadsItsStartValueWhenTheDelayEnds()
    {
        using var world = TweenWorld.WithWarmModule();
        var values = new List<Color>();
        var source = Color.Black;
        var id = TweenModule.TweenColor(values.Add, () => source, Color.White, 1f, delay: 2f, tweenType: TweenType.Linear);
        Assert.True(TweenModule.TweenIsActive(id));

        world.Step(0.25f, frames: 7);
        // Set after 1.75 of the 2 seconds, so the next frame, which ends the delay, must read this
        // colour and not the black from the time of the call.
        source = new Color(1f, 0f, 0f, 0f);
        world.Step(0.25f);
        Assert.Empty(values);
        Assert.True(TweenModule.TweenIsActive(id));

        // Too late to matter, since the start has been read. A quarter of the way to white, red
        // stays 1 and the other channels go from 0 to 0.25.
        source = Color.Clear;
        world.Step(0.25f);
        Assert.Equal(new[] { new Color(1f, 0.25f, 0.25f, 0.25f) }, values);
    }

    [Fact]
    public void GettersAreReadOnceAtTheStartAndTheFinalValueIsThatTarget()
    {
        using var world = TweenWorld.WithWarmModule();
        var values = new List<float>();
        float start = 0f, target = 8f;

        TweenModule.TweenFloat(values.Add, () => start, () => target, 1f, tweenType: TweenType.Linear);
        // Without a delay the getters are read inside the creating call, so these changes come too
        // late. Had the target been read again at the end, the last value would be -100 instead of
        // 8.
        start = 100f;
        target = -100f;
        world.Step(0.25f, frames: 6);

        Assert.Equal(new[] { 2f, 4f, 6f, 8f }, values);
    }

    [Fact]
    public void ATweenWithoutDurationDeliversItsTargetAndCompletesInItsFirstUpdate()
    {
        using var world = TweenWorld.WithWarmModule();
        var events = new List<string>();

        // The start value 1 isn't delivered: with a duration of 0 the first update goes straight
        // to the target.
        var id = TweenModule.TweenFloat(value => events.Add($"value {value}"), 1f, 7f, 0f, callback: () => events.Add("completed"));
        world.Step(0.125f);

        Assert.Equal(new[] { "value 7", "completed" }, events);
        Assert.False(TweenModule.TweenIsActive(id));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ADelayOfZeroOrLessIsNoDelay(float delay)
    {
        using var world = TweenWorld.WithWarmModule();
        var values = new List<float>();

        TweenModule.TweenFloat(values.Add, 0f, 1f, 1f, delay: delay, tweenType: TweenType.Linear);
        // A tween that waits delivers nothing in the update that starts it, so a value after this
        // one frame shows that there was no waiting.
        world.Step(0.25f);

        Assert.Equal(new[] { 0.25f }, values);
    }

    [Fact]
    public void AScaledTweenHoldsWhileTimeStandsStillAndAnUnscaledOneRunsOn()
    {
        using var world = TweenWorld.WithWarmModule();
        var scaled = new List<float>();
        var unscaled = new List<float>();
        var scaledDelayed = new List<float>();
        TweenModule.TweenFloat(scaled.Add, 0f, 1f, 1f, scaledTime: true, tweenType: TweenType.Linear);
        TweenModule.TweenFloat(unscaled.Add, 0f, 1f, 1f, scaledTime: false, tweenType: TweenType.Linear);
        world.Step(0.25f);

        // With scaled time stopped, the scaled tween is still updated and repeats 0.25 in the four
        // frames, while the unscaled one runs on to 1 and ends. The delay of the third tween
        // counts scaled time too, so it doesn't run down.
        world.World.Time.TimeScale = 0f;
        TweenModule.TweenFloat(scaledDelayed.Add, 0f, 1f, 0.5f, delay: 0.25f, scaledTime: true, tweenType: TweenType.Linear);
        world.Step(0.25f, frames: 4);
        Assert.Equal(new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, scaled);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, unscaled);
        Assert.Empty(scaledDelayed);

        world.World.Time.TimeScale = 1f;
        // The five values skipped are the one before the stop and its four repeats. The delayed
        // tween spends the first of these frames on its delay, then gets 0.25 / 0.5 = 0.5 and 1.
        world.Step(0.25f, frames: 3);
        Assert.Equal(new[] { 0.5f, 0.75f, 1f }, scaled.Skip(5));
        Assert.Equal(new[] { 0.5f, 1f }, scaledDelayed);
    }

    [Theory]
    // 2.5 rounds to the even 2, 3.5 to the even 4, −2.5 to −2, 1.5 to 2.
    [InlineData(0, 5, 2)]
    [InlineData(0, 7, 4)]
    [InlineData(0, -5, -2)]
    [InlineData(0, 3, 2)]
    [InlineData(10, 11, 10)]
    public void AnIntegerTweenRoundsHalvesToEvenAndEndsExactlyOnItsTarget(int start, int target, int atHalfTime)
    {
        using var world = TweenWorld.WithWarmModule();
        var values = new List<int>();

        TweenModule.TweenInt(values.Add, start, target, 1f, tweenType: TweenType.Linear);
        // Four quarter-second frames put the second value at exactly half time. For 10 to 11 that
        // is 10.5, which gives 10; rounding halves up would give 11.
        world.Step(0.25f, frames: 4);

        Assert.Equal(4, values.Count);
        Assert.Equal(atHalfTime, values[1]);
        Assert.Equal(target, values[^1]);
    }

    [Fact]
    public void AColourFadeEasesAlphaAloneAndLandsOnTheTargetColour()
    {
        using var world = TweenWorld.WithWarmModule();
        var values = new List<Color>();
        var opaque = new Color(0.2f, 0.4f, 0.6f, 1f);
        var clear = opaque.WithAlpha(0f);

        // No easing is named, so the default applies, which the loop below expects to be QuintOut.
        // Ten frames of 0.1 fill the second, and the eleventh must add no value.
        TweenModule.TweenColor(values.Add, opaque, clear, 1f);
        world.Step(0.1f, frames: 11);

        Assert.Equal(10, values.Count);
        for (var i = 0; i < values.Count - 1; i++)
        {
            Assert.Equal((0.2f, 0.4f, 0.6f), (values[i].R, values[i].G, values[i].B));
            // 0.1 has no exact float form, so the time summed by the clock and this product can
            // differ slightly; hence the tolerance. Red, green and blue have equal start and
            // target and must come back exactly.
            Assert.Equal(QuintOut(1f, 0f, 0.1f * (i + 1), 1f), values[i].A, 1e-5);
        }

        Assert.Equal(clear, values[^1]);
    }

    [Theory]
    [InlineData(TweenType.Linear)]
    [InlineData(TweenType.Overshoot)]
    [InlineData(TweenType.Bounce)]
    [InlineData(TweenType.EaseInOutSept)]
    [InlineData(TweenType.SoftEaseOutQuint)]
    [InlineData(TweenType.Custom)]
    [InlineData((TweenType)16)]
    public void EveryChannelOfAVectorTweenIsEasedLikeAFloatOnItsOwn(TweenType type)
    {
        using var world = TweenWorld.WithWarmModule();
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f));
        var values = new List<Vector4>();
        // The channels differ in direction and size, so one that was eased with another's start or
        // target would show.
        var start = new Vector4(2.9f, -1f, 0f, 1e4f);
        var target = new Vector4(-3.3f, 1f, 0.3f, -1e4f);
        const float duration = 0.9f;

        if (type == TweenType.Custom)
            TweenModule.TweenVector4Custom(values.Add, start, target, duration, curve);
        else
            TweenModule.TweenVector4(values.Add, start, target, duration, tweenType: type);
        // Seven frames make 0.875 seconds, just short of the 0.9 duration, and the eighth makes 1.
        // That gives seven eased values and then the target itself, whatever the easing yields at
        // its end.
        world.Step(0.125f, frames: 8);

        Assert.Equal(8, values.Count);
        for (var i = 0; i < 7; i++)
        {
            var time = 0.125f * (i + 1);
            float Channel(float s, float e) => Evaluate(type, s, e, time, duration, curve);
            Assert.Equal(new Vector4(Channel(start.X, target.X), Channel(start.Y, target.Y), Channel(start.Z, target.Z), Channel(start.W, target.W)), values[i]);
        }

        Assert.Equal(target, values[^1]);
    }

    public static TheoryData<TweenType> EveryEasingAndTwoOutside()
    {
        var types = new TheoryData<TweenType>();
        foreach (var type in Enum.GetValues<TweenType>())
            types.Add(type);
        // Two numbers added to those the enum lists: a tween must treat them the way Evaluate does
        // instead of failing.
        types.Add((TweenType)16);
        types.Add((TweenType)(-1));
        return types;
    }

    // A tween picks its curve once, when it is filled; this holds that choice to the curve that Evaluate names.
    [Theory]
    [MemberData(nameof(EveryEasingAndTwoOutside))]
    public void AFloatTweenOfEveryEasingDeliversWhatEvaluateGivesForItsType(TweenType type)
    {
        using var world = TweenWorld.WithWarmModule();
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f));
        var values = new List<float>();
        const float start = -2.5f, target = 7.25f, duration = 0.9f;

        if (type == TweenType.Custom)
            TweenModule.TweenFloatCustom(values.Add, start, target, duration, curve);
        else
            TweenModule.TweenFloat(values.Add, start, target, duration, tweenType: type);
        world.Step(0.125f, frames: 8);

        var expected = Enumerable.Range(1, 7).Select(i => Evaluate(type, start, target, 0.125f * i, duration, curve)).Append(target);
        Assert.Equal(expected, values);
    }

    [Fact]
    public void ACustomTweenFollowsItsCurveOnTheUnitSquare()
    {
        using var world = TweenWorld.WithWarmModule();
        var values = new List<float>();
        // The curve reaches 1 in the middle, so the second value is already 20. It ends at 0.5,
        // which would give 10 + 10 * 0.5 = 15, but the last delivery is the target, 20.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.5f));

        TweenModule.TweenFloatCustom(values.Add, 10f, 20f, 1f, curve);
        world.Step(0.25f, frames: 4);

        Assert.Equal(new[] { 10f + 10f * curve.Evaluate(0.25f), 20f, 10f + 10f * curve.Evaluate(0.75f), 20f }, values);
    }

    public static TheoryData<string> CurvelessCustomTweens => new() { "plain kind given Custom", "custom kind given no curve" };

    [Theory]
    [MemberData(nameof(CurvelessCustomTweens))]
    public void ACustomTweenWithoutACurveIsDroppedInItsFirstUpdateAndSaysWhy(string kind)
    {
        using var world = TweenWorld.WithWarmModule();
        var values = new List<float>();
        var completed = false;

        // Both ways leave the tween without a curve, and neither fails in the call itself: the id
        // is active until the first update drops the tween.
        var id = kind == "plain kind given Custom"
            ? TweenModule.TweenFloat(values.Add, 0f, 1f, 1f, callback: () => completed = true, tweenType: TweenType.Custom)
            : TweenModule.TweenFloatCustom(values.Add, 0f, 1f, 1f, null, callback: () => completed = true);
        Assert.True(TweenModule.TweenIsActive(id));
        world.Step(0.25f, frames: 8);

        Assert.Empty(values);
        Assert.False(completed);
        Assert.False(TweenModule.TweenIsActive(id));
        var line = Assert.Single(world.Log);
        Assert.Contains($"Tween {id}", line.Message);
        Assert.Contains("curve", line.Message);
    }

    [Fact]
    public void AFailingUpdateActionDropsItsTweenWithoutCallbackAndSparesTheOthers()
    {
        using var world = TweenWorld.WithWarmModule();
        var completed = false;
        var others = new List<float>();
        // This tween is created before the other, so an exception that left the pass would cost
        // the other its value 0.25. If it were not dropped at once, it would fail again in the
        // second frame and log twice.
        var failing = TweenModule.TweenFloat(_ => throw new InvalidOperationException("update broke"), 0f, 1f, 1f, callback: () => completed = true);
        TweenModule.TweenFloat(others.Add, 0f, 1f, 1f, tweenType: TweenType.Linear);

        world.Step(0.25f, frames: 2);

        Assert.False(completed);
        Assert.False(TweenModule.TweenIsActive(failing));
        Assert.Equal(new[] { 0.25f, 0.5f }, others);
        var line = Assert.Single(world.Log);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("update broke", line.Message);
    }

    [Fact]
    public void AFailingFinalDeliveryStillCompletesTheTween()
    {
        using var world = TweenWorld.WithWarmModule();
        var completed = false;
        // Throws at the value 1, which is the second and last delivery. Unlike a failure on the
        // way, this one doesn't hold back the callback.
        var id = TweenModule.TweenFloat(value => { if (value == 1f) throw new InvalidOperationException("final broke"); }, 0f, 1f, 0.5f,
            callback: () => completed = true, tweenType: TweenType.Linear);

        world.Step(0.25f, frames: 2);

        Assert.True(completed);
        Assert.False(TweenModule.TweenIsActive(id));
        Assert.Equal((0, 1), (world.Module.activeTweenCount, world.Module.dormantTweenCount));
        Assert.Contains("final broke", Assert.Single(world.Log).Message);
    }
}
