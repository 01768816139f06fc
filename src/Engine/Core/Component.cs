using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>.
/// <para>
/// Lifecycle, in order: <see cref="Awake"/> when the object is created active, or when its scene finishes loading,
/// or when an inactive object is first activated (a whole scene or clone is built before any of it wakes, so
/// components see their siblings); <see cref="OnEnable"/> each time it becomes active and enabled;
/// <see cref="Start"/> once, before its first physics-step or frame callback; then each frame
/// <see cref="FixedUpdate"/> (once per physics step, 0..n times), <see cref="Update"/> and <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> when it stops being active and enabled; <see cref="OnDestroy"/> when it is torn down.
/// </para>
/// <para>
/// A component only pays for the phases it overrides: the world keeps one list per phase and enters a component
/// only in the lists of the methods its type overrides. Deactivating the object stops the component's routines;
/// destroying it also releases every subscription it owns.
/// </para>
/// </summary>
[DynamicallyAccessedMembers(ReflectedMembers.Component)]
public abstract class Component
{
    private bool enabled = true;
    private List<IDisposable>? ownedSubscriptions;

    internal bool awoken;
    internal bool started;
    internal bool registered;
    internal bool pendingStart;
    internal readonly int[] phaseSlots = [-1, -1, -1];
    internal ComponentPhases? phases;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>True once the component (or its object) has been destroyed; a destroyed component reads as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (IsDestroyed || SceneObject is null || !SceneObject.ActiveInHierarchy || !awoken)
                return;
            if (value)
                World.EnableComponent(this);
            else
                World.DisableComponent(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>True for a component that exists and has not been destroyed: the way game code asks "is it present".</summary>
    public static bool Exists(Component? component) => component is not null && !component.IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a routine owned by this component; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Ties a subscription to this component: it is released when the component is destroyed.</summary>
    public void Own(IDisposable subscription)
    {
        if (IsDestroyed)
        {
            subscription.Dispose();
            return;
        }
        (ownedSubscriptions ??= new List<IDisposable>()).Add(subscription);
    }

    /// <summary>Subscriptions this component holds until it is destroyed, disposed ones included.</summary>
    internal int OwnedSubscriptionCount => ownedSubscriptions?.Count ?? 0;

    internal void ReleaseOwnedSubscriptions()
    {
        if (ownedSubscriptions is null)
            return;
        var owned = ownedSubscriptions;
        ownedSubscriptions = null;
        foreach (var subscription in owned)
            subscription.Dispose();
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }
}
