using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using static Ostratools.Tween;

namespace Ostratools;

/// <summary>
/// The scheduler of the tween engine: one component, reached through its static operations, that every frame
/// pushes each running tween's value into the caller's update action. Callers keep only the id a creating call
/// returns (from 1 upwards; 0 means "no tween"), to ask whether it still runs or to end it early.
/// <para>
/// The game makes the module with its root scene (<see cref="EnsureCreated"/>); anything else gets one on first
/// use. Either way it sits on a scene object of its own that is kept across loads, so it lives for the whole run:
/// widgets of the root scene hold ids of its tweens from one level to the next. Should it still be destroyed (after
/// quitting), the next use makes a fresh one that numbers on from the last id of the one before, so that an id kept
/// from an earlier module never ends a tween of a later one. Its first frame updates nothing. Tween objects are
/// pooled per value type; a tween starts (reads its values) before it joins the active list.
/// </para>
/// </summary>
public sealed partial class TweenModule : Component
{
    private const string UnsupportedTypeWarning = "Этот тип значения не поддерживается модулем";

    private bool m_ReadyToKill;
    // The running and waiting tweens in creation order. An ended tween leaves a hole, so that the frame pass never
    // skips the tween behind it and ending costs no shift of the list; the pass closes the holes up when it is over.
    private readonly SlotList<AutoTween, AutoTween.ActiveListSlot> m_ActiveTweens = new();
    private int m_TweenIdCount = 1;
    private bool m_FirstFrame = true;
    private readonly TweenQueue<AutoTweenFloat> m_TweenFloatQueue = new();
    private readonly TweenQueue<AutoTweenInt> m_TweenIntQueue = new();
    private readonly TweenQueue<AutoTweenVector2> m_TweenVector2Queue = new();
    private readonly TweenQueue<AutoTweenVector3> m_TweenVector3Queue = new();
    private readonly TweenQueue<AutoTweenVector4> m_TweenVector4Queue = new();
    private readonly TweenQueue<AutoTweenColor> m_TweenColorQueue = new();

    // Where the frame pass stands in the active list.
    private int m_PassPosition;

    public int activeTweenCount => m_ActiveTweens.Count;

    public int dormantTweenCount =>
        m_TweenFloatQueue.tweens.Count + m_TweenIntQueue.tweens.Count + m_TweenVector2Queue.tweens.Count +
        m_TweenVector3Queue.tweens.Count + m_TweenVector4Queue.tweens.Count + m_TweenColorQueue.tweens.Count;

    public int totalTweenCount => activeTweenCount + dormantTweenCount;

    /// <summary>The live module of the world running this code, made on first use. A module whose object was destroyed is absent.</summary>
    private static TweenModule Instance
    {
        get
        {
            var world = World.Current;
            var module = world.Context.Get<TweenModule>();
            if (!Exists(module))
            {
                module = Create(world, module);
                world.Context.Set(module);
            }
            return module!;
        }
    }

    /// <summary>Makes the running world's module now, if it has none: the game calls it as its root scene wakes.</summary>
    public static void EnsureCreated() => _ = Instance;

    /// <param name="previous">The world's module before, destroyed, or none.</param>
    private static TweenModule Create(World world, TweenModule? previous)
    {
        var module = world.CreateObject("Tween Module").AddComponent<TweenModule>();
        module.SceneObject.KeepAcrossLoads();
        if (previous is not null)
            module.m_TweenIdCount = previous.m_TweenIdCount;
        return module;
    }

    /// <summary>True while a tween with this id runs or waits out its delay (also inside its completion callback).</summary>
    public static bool TweenIsActive(int id)
    {
        var module = Instance;
        for (var i = 0; i < module.m_ActiveTweens.End; i++)
        {
            if (module.m_ActiveTweens[i] is { } tween && tween.tweenId == id)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Ends the tween with this id where its value stands, without delivering a final value; its completion callback
    /// runs first when <paramref name="callCallback"/> is set. An id that matches no active tween is ignored.
    /// </summary>
    public static void EndTween(int id, bool callCallback = false)
    {
        var module = Instance;
        for (var i = 0; i < module.m_ActiveTweens.End; i++)
        {
            // Ids are never handed out twice, so the first match is the only one.
            if (module.m_ActiveTweens[i] is { } tween && tween.tweenId == id)
            {
                tween.EndTween(callCallback);
                return;
            }
        }
    }

    /// <summary>Takes an ended tween out of the active list and puts it back into the pool of its class; tweens call it as they end.</summary>
    public static void Release(AutoTween tween) => (tween.m_Module ?? Instance).ReleaseTween(tween);

    protected override void Update()
    {
        if (m_FirstFrame)
        {
            m_FirstFrame = false;
            return;
        }

        using (m_ActiveTweens.Pass())
        {
            m_PassPosition = 0;
            while (m_PassPosition < m_ActiveTweens.End && !IsDestroyed)
                UpdateTweensGuarded();
        }
        if (m_ReadyToKill)
            World.Destroy(SceneObject);
    }

    protected override void OnApplicationQuit() => m_ReadyToKill = true;

    /// <summary>
    /// Runs the pass on from <see cref="m_PassPosition"/>; a failure that a tween does not handle itself (an integer
    /// tween's failing getter as its delay ends) drops that tween, so that one bad tween never stops the others.
    /// </summary>
    private void UpdateTweensGuarded()
    {
        try
        {
            UpdateTweens();
        }
        catch (Exception exception)
        {
            // An empty slot means the tween already ended itself.
            m_ActiveTweens[m_PassPosition]?.Drop("its update failed", exception);
            m_PassPosition++;
        }
    }

    /// <summary>
    /// Updates the listed tweens from <see cref="m_PassPosition"/> on, including tweens appended meanwhile. The loop
    /// holds no handler of its own, so that its position stays in a register; the position is noted for the handler.
    /// </summary>
    private void UpdateTweens()
    {
        var i = m_PassPosition;
        // A callback may have destroyed the module; its tweens are gone with it.
        for (; i < m_ActiveTweens.End && !IsDestroyed; i++)
        {
            m_PassPosition = i;
            m_ActiveTweens[i]?.UpdateTween();
        }

        m_PassPosition = i;
    }

    private void ReleaseTween(AutoTween tween)
    {
        m_ActiveTweens.Remove(tween);

        switch (tween)
        {
            case AutoTweenFloat floatTween:
                m_TweenFloatQueue.Add(floatTween);
                break;
            case AutoTweenInt intTween:
                m_TweenIntQueue.Add(intTween);
                break;
            case AutoTweenVector2 vector2Tween:
                m_TweenVector2Queue.Add(vector2Tween);
                break;
            case AutoTweenVector3 vector3Tween:
                m_TweenVector3Queue.Add(vector3Tween);
                break;
            case AutoTweenVector4 vector4Tween:
                m_TweenVector4Queue.Add(vector4Tween);
                break;
            case AutoTweenColor colorTween:
                m_TweenColorQueue.Add(colorTween);
                break;
        }
    }

    /// <summary>A dormant tween for the value type <typeparamref name="T"/>, or none when the module has no tweens of that type.</summary>
    private AutoTween<T>? TakeTween<T>()
    {
        // Each test folds away when the method is compiled for a value type, leaving a direct pool access.
        if (typeof(T) == typeof(float))
            return (AutoTween<T>)(object)m_TweenFloatQueue.GetTween();
        if (typeof(T) == typeof(int))
            return (AutoTween<T>)(object)m_TweenIntQueue.GetTween();
        if (typeof(T) == typeof(Vector2))
            return (AutoTween<T>)(object)m_TweenVector2Queue.GetTween();
        if (typeof(T) == typeof(Vector3))
            return (AutoTween<T>)(object)m_TweenVector3Queue.GetTween();
        if (typeof(T) == typeof(Vector4))
            return (AutoTween<T>)(object)m_TweenVector4Queue.GetTween();
        if (typeof(T) == typeof(Color))
            return (AutoTween<T>)(object)m_TweenColorQueue.GetTween();
        return null;
    }

    private int RefuseType()
    {
        World.Log.Warning(UnsupportedTypeWarning);
        return 0;
    }

    /// <summary>
    /// Where every creating call ends: gives the tween the next id, fills and (without a delay) starts it, and
    /// lists it as active unless it was dropped while starting.
    /// </summary>
    private int Launch<T>(AutoTween<T> tween, Action<T>? updateValue, Func<T>? startValue, Func<T>? targetValue,
        float duration, float delay, Action? callback, bool scaledTime, TweenType tweenType, AnimationCurve? animationCurve)
    {
        var id = m_TweenIdCount++;
        tween.m_Module = this;
        tween.m_Clock = World.Time;
        try
        {
            tween.Initialize(updateValue, startValue, targetValue, duration, delay, tweenType, callback, animationCurve, scaledTime, id);
        }
        catch
        {
            // An integer tween's failing getter reaches the caller; the tween object still goes back to its pool.
            if (tween.tweenId == id)
                tween.ReturnToPool();
            throw;
        }

        if (tween.tweenId == id)
            m_ActiveTweens.Add(tween);

        return id;
    }

    /// <summary>A first-in, first-out pool of dormant tweens of one class.</summary>
    private sealed class TweenQueue<TTween> where TTween : AutoTween, new()
    {
        private readonly Queue<TTween> m_Tweens = new();

        public Queue<TTween> tweens => m_Tweens;

        /// <summary>The oldest dormant tween, or a new one when none is left.</summary>
        public TTween GetTween()
        {
            if (!m_Tweens.TryDequeue(out var tween))
                return new TTween();
            tween.m_Dormant = false;
            return tween;
        }

        /// <summary>Puts an ended tween at the back of the queue; a tween already there is not added again.</summary>
        public void Add(TTween tween)
        {
            if (tween.m_Dormant)
                return;
            tween.m_Dormant = true;
            tween.ForgetCaller();
            m_Tweens.Enqueue(tween);
        }
    }
}
