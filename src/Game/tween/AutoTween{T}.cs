using Engine.Animation;
using static Ostratools.Tween;

namespace Ostratools;

/// <summary>
/// The typed half of an auto tween: the caller's update action and getters, and the start and target values
/// read through the getters when the tween starts. Each value type adds only how its channels are read and eased.
/// </summary>
public abstract class AutoTween<T> : AutoTween
{
    protected Func<T>? m_GetStartValue;
    protected Func<T>? m_GetTargetValue;
    protected Action<T>? m_UpdateValue;
    protected T m_StartValue = default!;
    protected T m_TargetValue = default!;

    // The module's value overloads hand plain values in through these getters, made once per tween object,
    // so that a pooled tween animates plain values without a new closure per use.
    private T m_CapturedStartValue = default!;
    private T m_CapturedTargetValue = default!;
    private readonly Func<T> m_GetCapturedStartValue;
    private readonly Func<T> m_GetCapturedTargetValue;

    protected AutoTween()
    {
        m_GetCapturedStartValue = () => m_CapturedStartValue;
        m_GetCapturedTargetValue = () => m_CapturedTargetValue;
    }

    public void Initialize(Action<T>? updateValue, Func<T>? startValue, Func<T>? targetValue, float duration, float delay,
        TweenType tweenType, Action? callback, AnimationCurve? animationCurve, bool scaledTime, int id)
    {
        m_GetStartValue = startValue;
        m_GetTargetValue = targetValue;
        m_UpdateValue = updateValue;
        Initialize(duration, delay, tweenType, callback, animationCurve, scaledTime, id);
    }

    /// <summary>
    /// True when a failure to read the start or target value goes on to whoever started the tween
    /// (the creating call, or the module's frame pass) instead of dropping it here.
    /// </summary>
    private protected virtual bool PassesReadFailuresOn => false;

    protected override void StartTween()
    {
        if (m_UpdateValue is null)
        {
            Drop("it has no update action");
            return;
        }

        base.StartTween();
        if (PassesReadFailuresOn)
        {
            ReadStartAndTarget();
            return;
        }

        try
        {
            ReadStartAndTarget();
        }
        catch (Exception exception)
        {
            Drop("reading its start or target value failed", exception);
        }
    }

    /// <summary>Hands an in-between value to the update action; the typed forms ease their channels and call it.</summary>
    private protected void Deliver(T value)
    {
        if (m_UpdateValue is null)
        {
            Drop("it has no update action");
            return;
        }

        m_UpdateValue(value);
    }

    /// <summary>The target as it was read at the start; the target getter is not asked again.</summary>
    protected override void OnFinalUpdateValue() => m_UpdateValue.InvokeIfNotNull(m_TargetValue);

    protected override float GetValue(bool isEnd, int valueIndex) =>
        Channel(isEnd ? Read(m_GetTargetValue, "target") : Read(m_GetStartValue, "start"), valueIndex);

    /// <summary>Channel <paramref name="index"/> of <paramref name="value"/>, as a float.</summary>
    protected abstract float Channel(T value, int index);

    internal Func<T> CaptureStartValue(T value)
    {
        m_CapturedStartValue = value;
        return m_GetCapturedStartValue;
    }

    internal Func<T> CaptureTargetValue(T value)
    {
        m_CapturedTargetValue = value;
        return m_GetCapturedTargetValue;
    }

    internal override void ForgetCaller()
    {
        base.ForgetCaller();
        m_GetStartValue = null;
        m_GetTargetValue = null;
        m_UpdateValue = null;
    }

    private void ReadStartAndTarget()
    {
        m_StartValue = Read(m_GetStartValue, "start");
        m_TargetValue = Read(m_GetTargetValue, "target");
    }

    private T Read(Func<T>? getter, string which) =>
        getter is null ? throw new InvalidOperationException($"{Describe()} has no {which} value getter.") : getter();

    private protected ArgumentOutOfRangeException ChannelOutOfRange(int index) =>
        new(nameof(index), index, $"{GetType().Name} has {ValueLength()} channels, numbered from 0.");
}
