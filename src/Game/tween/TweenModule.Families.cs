/*
 * Starts value animations from fixed values or getters and returns the id by which the caller can
 * later query or end the tween. Each typed method fixes the value type and forwards to a generic
 * one, which takes a pooled tween for that type, wraps plain values as getters and passes
 * everything to Launch. Launch numbers the tween, fills it and lists it as active, after which the
 * module's frame update drives it. A value type without a pool stops before Launch, with a logged
 * warning and the id 0. The calls share one module, made on first use, so no setup call has to
 * come first.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using static Ostratools.Tween;

namespace Ostratools;

// The creating operations. Each family (and its custom kind) comes in three forms: value and value, getter and
// value, getter and getter. Plain values are handed in through getters that return them as they were at the call,
// so every form behaves like the getter-and-getter one; getters are read when the tween starts, after its delay.
public sealed partial class TweenModule
{
    /// <summary>Animates a value of type <typeparamref name="T"/> (float, int, 2D, 3D or 4D vector, colour); any other type is refused with a warning and gives 0.</summary>
    public static int TweenValue<T>(Action<T>? updateValue, T startValue, T targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        // Read once and kept, so that the tween comes from the pool of the same module that
        // numbers and lists it; Launch stores that module in the tween for its later release.
        var module = Instance;
        // Null means that the type has no pool, since an empty pool makes a new tween. The type
        // must match exactly: a double is refused, not converted to float.
        var tween = module.TakeTween<T>();
        // The null test comes first because the capture methods are called on the tween itself.
        // They run before Launch, so both ends are fixed at this call even when a delay follows.
        return tween is null
            ? module.RefuseType()
            : module.Launch(tween, updateValue, tween.CaptureStartValue(startValue), tween.CaptureTargetValue(targetValue), duration, delay, callback, scaledTime, tweenType, null);
    }

    /// <summary>
    /// Fixes the target now but reads the start when the tween starts. With a target of 10, a value
    /// that drifts from 0 to 3 during the delay animates from 3 to 10 and does not jump back to 0.
    /// </summary>
    public static int TweenValue<T>(Action<T>? updateValue, Func<T>? startValue, T targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var module = Instance;
        var tween = module.TakeTween<T>();
        // The closing null is the curve, which the built-in easing types do not read; a caller
        // with a curve uses the custom forms.
        return tween is null
            ? module.RefuseType()
            : module.Launch(tween, updateValue, startValue, tween.CaptureTargetValue(targetValue), duration, delay, callback, scaledTime, tweenType, null);
    }

    /// <summary>
    /// Without a delay both getters run inside this call, through Launch, so they must be ready
    /// before the id is returned. With a delay they run in a later frame update.
    /// </summary>
    public static int TweenValue<T>(Action<T>? updateValue, Func<T>? startValue, Func<T>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint)
    {
        var module = Instance;
        var tween = module.TakeTween<T>();
        // The id comes back even if the tween was dropped while starting, and TweenIsActive then
        // gives false for it. A nonzero result says that the type was accepted, not that the tween
        // still runs.
        return tween is null
            ? module.RefuseType()
            : module.Launch(tween, updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType, null);
    }

    /// <summary>
    /// The custom form for two plain values has this name, while the two getter forms are overloads
    /// of TweenValueCustom. It takes no tweenType because the curve is the easing.
    /// </summary>
    public static int TweenTweenValueCustom<T>(Action<T>? updateValue, T startValue, T targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var module = Instance;
        var tween = module.TakeTween<T>();
        // The type Custom and the curve must travel together, as Custom is the type that reads
        // one. Tween.Evaluate reads it at time ÷ duration, so 0.5 into a duration of 2 falls at
        // 0.25 on the curve.
        return tween is null
            ? module.RefuseType()
            : module.Launch(tween, updateValue, tween.CaptureStartValue(startValue), tween.CaptureTargetValue(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    /// <summary>
    /// The curve stands before the delay because it has no default: a caller has to write it out,
    /// even as null.
    /// </summary>
    public static int TweenValueCustom<T>(Action<T>? updateValue, Func<T>? startValue, T targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var module = Instance;
        var tween = module.TakeTween<T>();
        // A refused type uses up no id, because the counter moves in Launch.
        return tween is null
            ? module.RefuseType()
            : module.Launch(tween, updateValue, startValue, tween.CaptureTargetValue(targetValue), duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    public static int TweenValueCustom<T>(Action<T>? updateValue, Func<T>? startValue, Func<T>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false)
    {
        var module = Instance;
        // From here the tween is out of its pool, and Launch either lists it or sees it returned.
        // An early exit added between the two calls would leave it neither active nor dormant.
        var tween = module.TakeTween<T>();
        return tween is null
            ? module.RefuseType()
            : module.Launch(tween, updateValue, startValue, targetValue, duration, delay, callback, scaledTime, TweenType.Custom, animationCurve);
    }

    /// <summary>
    /// With the type fixed to float, ends written as 0 and 1 convert to float. TweenValue with an
    /// untyped lambda would infer int from them and run an integer tween.
    /// </summary>
    public static int TweenFloat(Action<float>? updateValue, float startValue, float targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    /// <summary>
    /// The argument types pick the generic overload, so changing startValue to a plain float would
    /// still compile but would fix the start at the call.
    /// </summary>
    public static int TweenFloat(Action<float>? updateValue, Func<float>? startValue, float targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    /// <summary>
    /// Passes on every argument, so the defaults written here decide; a default changed on
    /// TweenValue alone does not reach callers of this method.
    /// </summary>
    public static int TweenFloat(Action<float>? updateValue, Func<float>? startValue, Func<float>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    public static int TweenFloatCustom(Action<float>? updateValue, float startValue, float targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenTweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    /// <summary>
    /// A start getter that returns the current value lets a new tween take over smoothly: a fade
    /// ended at 0.4 and now aimed at 0 runs from 0.4 to 0.
    /// </summary>
    public static int TweenFloatCustom(Action<float>? updateValue, Func<float>? startValue, float targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    public static int TweenFloatCustom(Action<float>? updateValue, Func<float>? startValue, Func<float>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    /// <summary>
    /// The update action receives whole numbers, so a run from 0 to 1 has no steps in between;
    /// fractions need TweenFloat.
    /// </summary>
    public static int TweenInt(Action<int>? updateValue, int startValue, int targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    /// <summary>
    /// An exception from the getter reaches the caller when there is no delay, and the tween
    /// returns to its pool. After a delay it arises in the frame update, which drops this tween and
    /// carries on with the others.
    /// </summary>
    public static int TweenInt(Action<int>? updateValue, Func<int>? startValue, int targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    /// <summary>
    /// If a getter throws during an undelayed start, the id is already counted: after 7, a failed 8
    /// is followed by 9.
    /// </summary>
    public static int TweenInt(Action<int>? updateValue, Func<int>? startValue, Func<int>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    public static int TweenIntCustom(Action<int>? updateValue, int startValue, int targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenTweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    public static int TweenIntCustom(Action<int>? updateValue, Func<int>? startValue, int targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    public static int TweenIntCustom(Action<int>? updateValue, Func<int>? startValue, Func<int>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    /// <summary>
    /// Vector2 is a struct, so the captured ends are copies, and changing the caller's own variable
    /// afterwards does not move them.
    /// </summary>
    public static int TweenVector2(Action<Vector2>? updateValue, Vector2 startValue, Vector2 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    public static int TweenVector2(Action<Vector2>? updateValue, Func<Vector2>? startValue, Vector2 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    /// <summary>
    /// When called from a callback during the frame pass, this appends to the list being walked, so
    /// the new tween can get its first update in the same frame.
    /// </summary>
    public static int TweenVector2(Action<Vector2>? updateValue, Func<Vector2>? startValue, Func<Vector2>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    /// <summary>
    /// One curve serves both components; different curves for X and Y take two float tweens.
    /// </summary>
    public static int TweenVector2Custom(Action<Vector2>? updateValue, Vector2 startValue, Vector2 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenTweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    public static int TweenVector2Custom(Action<Vector2>? updateValue, Func<Vector2>? startValue, Vector2 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    public static int TweenVector2Custom(Action<Vector2>? updateValue, Func<Vector2>? startValue, Func<Vector2>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    public static int TweenVector3(Action<Vector3>? updateValue, Vector3 startValue, Vector3 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    public static int TweenVector3(Action<Vector3>? updateValue, Func<Vector3>? startValue, Vector3 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    /// <summary>
    /// Reads the target after the delay: if its X moves from 5 to 8 during the wait, the tween ends
    /// at 8, where the form with a plain target keeps 5.
    /// </summary>
    public static int TweenVector3(Action<Vector3>? updateValue, Func<Vector3>? startValue, Func<Vector3>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    /// <summary>
    /// The curve is handed on as given. CheckCurve is not applied here, so a caller that needs a
    /// curve spanning 0 to 1 calls it first.
    /// </summary>
    public static int TweenVector3Custom(Action<Vector3>? updateValue, Vector3 startValue, Vector3 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenTweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    public static int TweenVector3Custom(Action<Vector3>? updateValue, Func<Vector3>? startValue, Vector3 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    public static int TweenVector3Custom(Action<Vector3>? updateValue, Func<Vector3>? startValue, Func<Vector3>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    /// <summary>
    /// Pools are chosen by exact type, so a colour is not accepted as a Vector4 and goes through
    /// TweenColor.
    /// </summary>
    public static int TweenVector4(Action<Vector4>? updateValue, Vector4 startValue, Vector4 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    public static int TweenVector4(Action<Vector4>? updateValue, Func<Vector4>? startValue, Vector4 targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    public static int TweenVector4(Action<Vector4>? updateValue, Func<Vector4>? startValue, Func<Vector4>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    public static int TweenVector4Custom(Action<Vector4>? updateValue, Vector4 startValue, Vector4 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenTweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    public static int TweenVector4Custom(Action<Vector4>? updateValue, Func<Vector4>? startValue, Vector4 targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    public static int TweenVector4Custom(Action<Vector4>? updateValue, Func<Vector4>? startValue, Func<Vector4>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    /// <summary>
    /// Alpha is a channel like the others, so a fade-out is a tween between two colours that differ
    /// in A alone, from 1 to 0.
    /// </summary>
    public static int TweenColor(Action<Color>? updateValue, Color startValue, Color targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    public static int TweenColor(Action<Color>? updateValue, Func<Color>? startValue, Color targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    /// <summary>
    /// Tweens of all value types draw ids from one counter, so EndTween needs no type beside the
    /// id.
    /// </summary>
    public static int TweenColor(Action<Color>? updateValue, Func<Color>? startValue, Func<Color>? targetValue, float duration, float delay = 0f, Action? callback = null, bool scaledTime = false, TweenType tweenType = TweenType.EaseOutQuint) =>
        TweenValue(updateValue, startValue, targetValue, duration, delay, callback, scaledTime, tweenType);

    public static int TweenColorCustom(Action<Color>? updateValue, Color startValue, Color targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenTweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    /// <summary>
    /// Neither this method nor Launch looks for an earlier tween on the same colour. Unless the
    /// caller ends the old id first, both write in each frame, and the one created later writes
    /// last.
    /// </summary>
    public static int TweenColorCustom(Action<Color>? updateValue, Func<Color>? startValue, Color targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);

    /// <summary>
    /// Keep the id, not the tween: the object is pooled when it ends and reused under a new id, so
    /// an old id then matches nothing.
    /// </summary>
    public static int TweenColorCustom(Action<Color>? updateValue, Func<Color>? startValue, Func<Color>? targetValue, float duration, AnimationCurve? animationCurve, float delay = 0f, Action? callback = null, bool scaledTime = false) =>
        TweenValueCustom(updateValue, startValue, targetValue, duration, animationCurve, delay, callback, scaledTime);
}
