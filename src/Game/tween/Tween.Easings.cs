using Engine.Animation;

namespace Ostratools;

public static partial class Tween
{
    /// <summary>
    /// One easing of the enumeration as an object, so that a tween picks its curve once when it is filled and each
    /// frame makes a single call to it, instead of going through the dispatch on the type again.
    /// </summary>
    internal abstract class Easing
    {
        public abstract EasingStep StepAt(float time, float duration, AnimationCurve? curve);
    }

    /// <summary>The easing named by <paramref name="type"/>; a type outside the enumeration gets one that always gives 0.</summary>
    internal static Easing EasingOf(TweenType type) => type switch
    {
        TweenType.Custom => CustomEasing.Instance,
        TweenType.Linear => ShapeEasing<LinearShape>.Instance,
        TweenType.Overshoot => ShapeEasing<OvershootShape>.Instance,
        TweenType.Bounce => ShapeEasing<BounceShape>.Instance,
        TweenType.EaseInCubed => ShapeEasing<CubeInShape>.Instance,
        TweenType.EaseInQuint => ShapeEasing<QuintInShape>.Instance,
        TweenType.EaseInSept => ShapeEasing<SeptInShape>.Instance,
        TweenType.EaseOutCubed => ShapeEasing<CubeOutShape>.Instance,
        TweenType.EaseOutQuint => ShapeEasing<QuintOutShape>.Instance,
        TweenType.EaseOutSept => ShapeEasing<SeptOutShape>.Instance,
        TweenType.EaseInOutCubed => ShapeEasing<CubeInOutShape>.Instance,
        TweenType.EaseInOutQuint => ShapeEasing<QuintInOutShape>.Instance,
        TweenType.EaseInOutSept => ShapeEasing<SeptInOutShape>.Instance,
        TweenType.SoftEaseOutCubed => ShapeEasing<CubeSoftOutShape>.Instance,
        TweenType.SoftEaseOutQuint => ShapeEasing<QuintSoftOutShape>.Instance,
        TweenType.SoftEaseOutSept => ShapeEasing<SeptSoftOutShape>.Instance,
        _ => NoEasing.Instance,
    };

    private sealed class ShapeEasing<TShape> : Easing
        where TShape : struct, IShape
    {
        public static readonly ShapeEasing<TShape> Instance = new();

        public override EasingStep StepAt(float time, float duration, AnimationCurve? curve) => Step<TShape>(time, duration);
    }

    /// <summary>Reads the curve on the unit square at time ÷ duration, unclamped and without shortcuts at the ends.</summary>
    private sealed class CustomEasing : Easing
    {
        public static readonly CustomEasing Instance = new();

        public override EasingStep StepAt(float time, float duration, AnimationCurve? curve) =>
            EasingStep.Blend(RequireCurve(curve).Evaluate(time / duration));
    }

    private sealed class NoEasing : Easing
    {
        public static readonly NoEasing Instance = new();

        public override EasingStep StepAt(float time, float duration, AnimationCurve? curve) => EasingStep.Zero;
    }
}
