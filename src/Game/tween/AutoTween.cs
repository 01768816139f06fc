using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Core;
using static Ostratools.Tween;

namespace Ostratools;

/// <summary>
/// One value animation, owned and recycled by the <see cref="TweenModule"/>. It waits out its delay on its clock,
/// reads its start and target once when it starts, hands every in-between value to the caller's update action,
/// and at the end delivers the target exactly, calls the completion callback and returns itself to the module.
/// <para>
/// At natural completion the order is fixed: the final value, <see cref="m_Active"/> cleared, the callback
/// (while the tween is still active under its id), the id set to −1, the release to the module's pool.
/// A tween that fails while it starts or computes a value is dropped: it goes back to the pool without a value
/// or callback, and the engine log says why.
/// </para>
/// </summary>
public abstract class AutoTween
{
    protected int m_TweenId = -1;
    protected bool m_Active;
    protected bool m_WaitingForDelay;
    protected Action? m_Callback;
    protected double m_StartTime;
    protected float m_DeltaTime;
    protected float m_Duration;
    protected float m_Delay;
    protected bool m_ScaledTime;
    protected TweenType m_TweenType = TweenType.Custom;
    protected AnimationCurve? m_CustomCurve;

    // The curve of m_TweenType, picked when the tween is filled so that no frame dispatches on the type again.
    private Easing m_Easing = EasingOf(TweenType.Custom);

    // The module that filled this tween and takes it back, the clock it reads, its place in the module's active
    // list (−1 when not listed), and whether it lies in the module's pool now.
    internal TweenModule? m_Module;
    internal Time? m_Clock;
    internal int m_ListIndex = -1;
    internal bool m_Dormant;

    /// <summary>A tween's slot in its module's list of active tweens.</summary>
    internal readonly struct ActiveListSlot : ISlotIndex<AutoTween>
    {
        public static ref int Of(AutoTween tween) => ref tween.m_ListIndex;
    }

    public int tweenId => m_TweenId;

    protected abstract int ValueLength();

    protected abstract void OnUpdateValue();

    protected abstract void OnFinalUpdateValue();

    /// <summary>Channel <paramref name="valueIndex"/> of the target (<paramref name="isEnd"/>) or start value, read afresh through its getter.</summary>
    protected abstract float GetValue(bool isEnd, int valueIndex);

    /// <summary>Notes the start time on the tween's clock; the typed forms also read the start and target values.</summary>
    protected virtual void StartTween() => m_StartTime = ClockTime;

    /// <summary>One frame of the tween; the module calls it once per frame while the tween is in its active list.</summary>
    public virtual void UpdateTween()
    {
        // Every tween passes here each frame: the common case (running, mid-way) stays short, and waiting,
        // completing and failing go to methods of their own, so that this frame holds no string work.
        if (!m_Active)
            return;

        if (m_WaitingForDelay)
        {
            CountDownDelay();
            return;
        }

        var id = m_TweenId;
        m_DeltaTime = (float)(ClockTime - m_StartTime);
        if (m_DeltaTime < m_Duration)
        {
            try
            {
                OnUpdateValue();
            }
            catch (Exception exception)
            {
                FailUpdate(id, exception);
            }

            return;
        }

        Complete(id);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CountDownDelay()
    {
        m_Delay -= ClockDeltaTime;
        if (m_Delay > 0f)
            return;
        // Whatever part of this frame lies past the delay is not carried over: the first value comes next frame.
        m_WaitingForDelay = false;
        StartTween();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void FailUpdate(int id, Exception exception)
    {
        if (m_TweenId == id)
            Drop("computing or delivering its value failed", exception);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Complete(int id)
    {
        try
        {
            OnFinalUpdateValue();
        }
        catch (Exception exception)
        {
            Log.Error($"{Describe()}: delivering its final value failed ({exception.GetType().Name}: {exception.Message}); it completes all the same.");
        }

        // The final delivery may have ended this tween by id already.
        if (m_TweenId != id)
            return;
        m_Active = false;
        EndTween(true);
    }

    public void Initialize(float duration, float delay, TweenType tweenType, Action? callback, AnimationCurve? animationCurve, bool scaledTime, int id)
    {
        m_CustomCurve = animationCurve;
        m_Duration = duration;
        m_Delay = delay;
        m_TweenType = tweenType;
        m_Easing = EasingOf(tweenType);
        m_Callback = callback;
        m_ScaledTime = scaledTime;
        m_TweenId = id;
        if (m_Delay > 0f)
        {
            m_WaitingForDelay = true;
        }
        else
        {
            m_WaitingForDelay = false;
            StartTween();
        }

        m_Active = true;
    }

    /// <summary>
    /// Ends the tween where its value stands, calling the completion callback first when <paramref name="callback"/>
    /// is set, and returns it to the module. A failing callback is logged; the tween is released all the same.
    /// </summary>
    public void EndTween(bool callback)
    {
        var id = m_TweenId;
        if (callback && m_Callback is { } onComplete)
        {
            // Taken before the call, so that ending this tween again from inside its own callback cannot call it twice.
            m_Callback = null;
            try
            {
                onComplete();
            }
            catch (Exception exception)
            {
                Log.Error($"{Describe()}: its completion callback failed ({exception.GetType().Name}: {exception.Message}).");
            }

            // Ended again from inside the callback, and perhaps already reused under a new id: nothing is left to do.
            if (m_TweenId != id)
                return;
        }

        m_TweenId = -1;
        TweenModule.Release(this);
    }

    /// <summary>Where the value stands at the elapsed time; the same for every channel, so it is found once per update.</summary>
    private protected EasingStep CurrentStep() => m_Easing.StepAt(m_DeltaTime, m_Duration, m_CustomCurve);

    /// <summary>Gives up the tween without a value or its callback, saying why in the engine log.</summary>
    internal void Drop(string reason, Exception? exception = null)
    {
        if (exception is null)
            Log.Warning($"{Describe()} was dropped: {reason}.");
        else
            Log.Error($"{Describe()} was dropped: {reason} ({exception.GetType().Name}: {exception.Message}).");
        ReturnToPool();
    }

    /// <summary>Gives up the tween silently, for a failure that its caller hears about as an exception.</summary>
    internal void ReturnToPool()
    {
        m_TweenId = -1;
        TweenModule.Release(this);
    }

    /// <summary>Lets go of the caller's actions, getters and curve while the tween waits in a pool.</summary>
    internal virtual void ForgetCaller()
    {
        m_Callback = null;
        m_CustomCurve = null;
    }

    private protected string Describe() => $"Tween {m_TweenId} ({GetType().Name})";

    private Time Clock => m_Clock ?? World.Current.Time;

    private double ClockTime => m_ScaledTime ? Clock.GameTime : Clock.RealTime;

    private float ClockDeltaTime => m_ScaledTime ? Clock.DeltaTime : Clock.UnscaledDeltaTime;

    private EngineLog Log => (m_Module?.World ?? World.Current).Log;
}
