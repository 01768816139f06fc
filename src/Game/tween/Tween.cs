using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

namespace Ostratools;

/// <summary>
/// The easing curves of the tween engine: pure, single-precision functions from a start value, an end value,
/// an elapsed time and a duration to the in-between value at that moment. Every curve and <see cref="Sin"/>
/// come in a float, 2D-vector, 3D-vector and colour form; the multi-channel forms ease each channel alone.
/// </summary>
public static partial class Tween
{
    public enum TweenType : int
    {
        Custom = 0,
        Linear = 1,
        Overshoot = 2,
        Bounce = 3,
        EaseInCubed = 4,
        EaseInQuint = 5,
        EaseInSept = 6,
        EaseOutCubed = 7,
        EaseOutQuint = 8,
        EaseOutSept = 9,
        EaseInOutCubed = 10,
        EaseInOutQuint = 11,
        EaseInOutSept = 12,
        SoftEaseOutCubed = 13,
        SoftEaseOutQuint = 14,
        SoftEaseOutSept = 15,
    }

    // Sampled key tables use these literals rather than multiples of 0.1f, which drift in the last bit.
    private static readonly float[] SampleTimes = { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f };

    /// <summary>
    /// The float curve named by <paramref name="type"/>. <see cref="TweenType.Custom"/> reads <paramref name="curve"/>
    /// on the unit square at time ÷ duration, unclamped, and needs a curve; a type outside the enumeration gives 0.
    /// </summary>
    public static float Evaluate(TweenType type, float startValue, float endValue, float time, float duration, AnimationCurve? curve = null) =>
        Step(type, time, duration, curve).Apply(startValue, endValue);

    /// <summary>The step of <see cref="Evaluate"/> at this moment, to be applied to each channel of a value.</summary>
    // A switch rather than EasingOf(type): a caller that names its type in the code gets the one curve compiled in
    // place, which a call through an easing object prevents. Running tweens, whose type is data, use EasingOf.
    internal static EasingStep Step(TweenType type, float time, float duration, AnimationCurve? curve) => type switch
    {
        TweenType.Custom => EasingStep.Blend(RequireCurve(curve).Evaluate(time / duration)),
        TweenType.Linear => Step<LinearShape>(time, duration),
        TweenType.Overshoot => Step<OvershootShape>(time, duration),
        TweenType.Bounce => Step<BounceShape>(time, duration),
        TweenType.EaseInCubed => Step<CubeInShape>(time, duration),
        TweenType.EaseInQuint => Step<QuintInShape>(time, duration),
        TweenType.EaseInSept => Step<SeptInShape>(time, duration),
        TweenType.EaseOutCubed => Step<CubeOutShape>(time, duration),
        TweenType.EaseOutQuint => Step<QuintOutShape>(time, duration),
        TweenType.EaseOutSept => Step<SeptOutShape>(time, duration),
        TweenType.EaseInOutCubed => Step<CubeInOutShape>(time, duration),
        TweenType.EaseInOutQuint => Step<QuintInOutShape>(time, duration),
        TweenType.EaseInOutSept => Step<SeptInOutShape>(time, duration),
        TweenType.SoftEaseOutCubed => Step<CubeSoftOutShape>(time, duration),
        TweenType.SoftEaseOutQuint => Step<QuintSoftOutShape>(time, duration),
        TweenType.SoftEaseOutSept => Step<SeptSoftOutShape>(time, duration),
        _ => EasingStep.Zero,
    };

    /// <summary>An oscillation around <paramref name="startValue"/>: start + amplitude × cos(time), time in radians.</summary>
    public static float Sin(float startValue, float amplitude, float time) => startValue + amplitude * MathF.Cos(time);

    public static Vector2 Sin(Vector2 startValue, Vector2 amplitude, float time) =>
        new(Sin(startValue.X, amplitude.X, time), Sin(startValue.Y, amplitude.Y, time));

    public static Vector3 Sin(Vector3 startValue, Vector3 amplitude, float time) =>
        new(Sin(startValue.X, amplitude.X, time), Sin(startValue.Y, amplitude.Y, time), Sin(startValue.Z, amplitude.Z, time));

    public static Color Sin(Color startValue, Color amplitude, float time) =>
        new(Sin(startValue.R, amplitude.R, time), Sin(startValue.G, amplitude.G, time), Sin(startValue.B, amplitude.B, time), Sin(startValue.A, amplitude.A, time));

    /// <summary>
    /// Samples the easing <paramref name="tweenType"/> on the unit square as rows of [time, value]:
    /// the two corners for <see cref="TweenType.Linear"/>, otherwise eleven rows at times 0, 0.1 … 1,
    /// whose values stay 0 for <see cref="TweenType.Custom"/> and for types outside the enumeration.
    /// </summary>
    public static float[][] GetAnimCurveKeys(TweenType tweenType)
    {
        if (tweenType == TweenType.Linear)
            return new[] { new[] { 0f, 0f }, new[] { 1f, 1f } };

        var hasCurveFunction = tweenType > TweenType.Linear && tweenType <= TweenType.SoftEaseOutSept;
        var rows = new float[SampleTimes.Length][];
        for (var i = 0; i < rows.Length; i++)
        {
            var time = SampleTimes[i];
            rows[i] = new[] { time, hasCurveFunction ? Evaluate(tweenType, 0f, 1f, time, 1f) : 0f };
        }

        return rows;
    }

    /// <summary>
    /// <paramref name="curve"/> itself when it spans the unit interval (at least two keys, the first at time 0,
    /// the last at time 1); otherwise a new straight curve from (0, 0) to (1, 1).
    /// </summary>
    public static AnimationCurve CheckCurve(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (curve.Length >= 2 && curve[0].Time == 0f && curve[curve.Length - 1].Time == 1f)
            return curve;
        return new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
    }

    private static AnimationCurve RequireCurve(AnimationCurve? curve) =>
        curve ?? throw new ArgumentNullException(nameof(curve), "The Custom easing reads an animation curve, and none was given.");
}
