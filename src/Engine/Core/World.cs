using System.Numerics;
using Engine.Reactive;

namespace Engine.Core;

/// <summary>
/// The running world: scenes and their objects, the clocks, routines, the engine systems and the frame loop.
/// <para>One frame, in this order:</para>
/// <list type="number">
/// <item>the physics steps due by the accumulated scaled time (0..n): physics-step callbacks, the systems' step,
/// queued contact and trigger callbacks, routines waiting for the physics step;</item>
/// <item>pointer gestures delivered;</item>
/// <item>frame callbacks, then routines resumed by time, frames or conditions, then late frame callbacks;</item>
/// <item>the draw list built and handed to the backend;</item>
/// <item>routines waiting for the frame end; scene loads and unloads that finished this frame report;
/// delayed and requested destructions happen.</item>
/// </list>
/// Starts run before a component's first physics-step or frame callback. Within each step the engine systems take
/// their turns in the order of their declared <see cref="SystemPlace"/>.
/// </summary>
public sealed class World
{
    [ThreadStatic]
    private static World? current;

    // One list per phase: a component is listed only in the phases its type overrides.
    private readonly SlotList<Component, ComponentPhases.FixedUpdateSlot> fixedUpdates = new(64);
    private readonly SlotList<Component, ComponentPhases.UpdateSlot> updates = new(64);
    private readonly SlotList<Component, ComponentPhases.LateUpdateSlot> lateUpdates = new(64);
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> heldWakes = new();
    private readonly List<EngineSystem> systems = new();
    private readonly List<(SceneObject Target, long AtTicks)> timedDestroys = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<SceneObject> subtree = new();
    private readonly Stack<List<SceneObject>> spareSubtrees = new();
    private int wakeHold;
    private bool closed;

    /// <param name="log">The log to write to: one shared with what is made beside the world, such as its window; null for a log of its own.</param>
    public World(EngineLog? log = null)
    {
        Log = log ?? new EngineLog();
        Scenes = new SceneLoader(this);
        Routines = new RoutineScheduler(this);
    }

    /// <summary>
    /// The world whose code runs on this thread: the one being stepped, or one entered with <see cref="Enter"/>.
    /// Creating a world does not make it current, so making or closing one game never redirects another.
    /// </summary>
    public static World Current => current ?? throw new InvalidOperationException(
        "No world is running on this thread: the game's static accessors work while a world steps, or inside using (world.Enter()).");

    /// <summary>What the world holds for the code that runs in it: the platform services and the game's single instances.</summary>
    public WorldContext Context { get; } = new();

    public Time Time { get; } = new();

    public EngineLog Log { get; }

    public SceneLoader Scenes { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>
    /// The game is paused: frames go on, but last no scaled time, so physics, scaled routines and tweens, animations
    /// and timed destructions stand still where they are, and go on from there when it is cleared. The unscaled
    /// clock, and with it the UI's fades, runs on; the time scale is kept.
    /// </summary>
    public bool Paused
    {
        get => Time.Paused;
        set => Time.Paused = value;
    }

    /// <summary>The world's message bus: one per running game.</summary>
    public MessageBus Messages { get; } = new();

    /// <summary>Live scene objects in all loaded scenes and the persistent scene; for diagnostics.</summary>
    public int LiveObjectCount
    {
        get
        {
            var count = Scenes.Persistent.objects.Count;
            foreach (var scene in Scenes.Loaded)
                count += scene.objects.Count;
            return count;
        }
    }

    /// <summary>
    /// Subscriptions tied to the live components of all loaded scenes and the persistent one (see
    /// <see cref="Component.Own"/>); for diagnostics. The game ties every subscription to an owner, so a count that
    /// grows from level to level is a subscription that outlives what it was for.
    /// </summary>
    public int OwnedSubscriptionCount
    {
        get
        {
            var count = OwnedIn(Scenes.Persistent);
            foreach (var scene in Scenes.Loaded)
                count += OwnedIn(scene);
            return count;
        }
    }

    /// <summary>The world's systems in their frame order.</summary>
    public IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>Adds a system at its <see cref="EngineSystem.Place"/> in the frame; a world holds one system a place.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        var at = 0;
        while (at < systems.Count && systems[at].Place < system.Place)
            at++;
        if (at < systems.Count && systems[at].Place == system.Place)
            throw new InvalidOperationException($"This world already has a {systems[at].GetType().Name} at the place {system.Place} of the frame; a {system.GetType().Name} cannot go there too.");
        systems.Insert(at, system);
        return system;
    }

    /// <summary>The world's system of type <typeparamref name="T"/>, for code that cannot work without it.</summary>
    public T Require<T>() where T : EngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException(
            $"This world has no {typeof(T).Name}: add it with World.AddSystem, or every system the game runs on with AddStandardSystems.");

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var system in systems)
        {
            if (system is T match)
                return match;
        }
        return null;
    }

    /// <summary>Creates an active, empty object at the root of the active scene.</summary>
    public SceneObject CreateObject(string name = SceneObject.DefaultName) => new(this, name, Scenes.ActiveScene);

    /// <summary>Creates an object in a given scene; the content loader builds scenes with it.</summary>
    public SceneObject CreateObject(string name, Scene scene) => new(this, name, scene);

    /// <summary>Copies a template with its children (see <see cref="ObjectCloner"/>). A copy of an inactive template is inactive and wakes when first activated.</summary>
    public SceneObject Clone(SceneObject template, Transform? parent = null) => new ObjectCloner(this).Clone(template, parent, null, null);

    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        new ObjectCloner(this).Clone(template, parent, position, rotation);

    /// <summary>
    /// Destroys an object and its children: at once it reads as destroyed and leaves searches; its components are
    /// torn down at the end of the frame. With a delay, all of that happens that many scaled seconds later.
    /// </summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed)
            return;
        if (delay > 0f)
        {
            timedDestroys.Add((target, Time.GameTicks + Time.ToTicks(delay)));
            return;
        }
        MarkDestroyed(target);
        destroyQueue.Add(target);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
            return;
        component.IsDestroyed = true;
        destroyQueue.Add(component);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object, in load order of scenes and creation order within each.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in SearchOrder())
        {
            foreach (var obj in scene.objects)
            {
                if (obj.IsDestroyed || !obj.ActiveInHierarchy)
                    continue;
                var found = obj.GetComponent<T>();
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on active objects, in the order of <see cref="FindFirst{T}"/>.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        foreach (var scene in SearchOrder())
        {
            foreach (var obj in scene.objects)
            {
                if (!obj.IsDestroyed && obj.ActiveInHierarchy)
                    obj.GetComponents(results);
            }
        }
        return results;
    }

    /// <summary>
    /// Makes this world <see cref="Current"/> until the returned scope is disposed, for code that runs the world's
    /// components outside <see cref="Step"/>: a host loading the first scene or closing the game, a test.
    /// </summary>
    public WorldScope Enter()
    {
        var scope = new WorldScope(current);
        current = this;
        return scope;
    }

    internal static void Restore(World? previous) => current = previous;

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time; the world is <see cref="Current"/> meanwhile.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (closed)
            throw new InvalidOperationException("The world has been shut down.");
        using (Enter())
            RunFrame(realDeltaSeconds);
    }

    private void RunFrame(float realDeltaSeconds)
    {
        Time.BeginFrame(realDeltaSeconds);
        while (Time.TakeFixedStep())
            RunPhysicsStep();

        foreach (var system in systems)
            system.DeliverInput();

        FlushStarts();
        RunPhase(updates, ComponentPhases.UpdatePhase);
        Routines.ResumeFramePass();
        FlushStarts();
        RunPhase(lateUpdates, ComponentPhases.LateUpdatePhase);

        foreach (var system in systems)
            system.Draw();

        Routines.ResumeEndOfFrame();
        Scenes.CompleteDue();
        DestroyDue();
    }

    /// <summary>Tells every component that the application quits; the host then calls <see cref="Shutdown"/>.</summary>
    public void Quit()
    {
        foreach (var scene in SearchOrder())
        {
            for (var i = 0; i < scene.objects.Count; i++)
            {
                foreach (var component in scene.objects[i].components)
                {
                    if (component.awoken && !component.IsDestroyed)
                        Guard(component, "OnApplicationQuit", static c => c.OnApplicationQuit());
                }
            }
        }
    }

    /// <summary>Unloads everything and closes the systems. The world cannot run afterwards.</summary>
    public void Shutdown()
    {
        if (closed)
            return;
        Scenes.UnloadAllNow();
        foreach (var system in systems)
            system.Shutdown();
        closed = true;
    }

    /// <summary>Calls the phase on every started, live member listed when the pass began; those added meanwhile wait for the next pass.</summary>
    private void RunPhase<TSlot>(SlotList<Component, TSlot> list, int phase) where TSlot : ISlotIndex<Component>
    {
        using var pass = list.Pass();
        var end = list.End;
        for (var i = 0; i < end; i++)
        {
            var component = list[i];
            if (component is not null && component.started)
                Invoke(component, phase);
        }
    }

    private void Invoke(Component component, int phase)
    {
        if (component.IsDestroyed)
            return;
        try
        {
            switch (phase)
            {
                case ComponentPhases.FixedUpdatePhase:
                    component.FixedUpdate();
                    break;
                case ComponentPhases.UpdatePhase:
                    component.Update();
                    break;
                default:
                    component.LateUpdate();
                    break;
            }
        }
        catch (Exception exception)
        {
            Report(component, phase == ComponentPhases.FixedUpdatePhase ? "FixedUpdate" : phase == ComponentPhases.UpdatePhase ? "Update" : "LateUpdate", exception);
        }
    }

    /// <summary>Runs <paramref name="build"/> with every wake held back, then wakes what it created, in creation order.</summary>
    internal void BuildWithWakeHeldBack(Action build)
    {
        wakeHold++;
        try
        {
            build();
        }
        catch
        {
            if (wakeHold == 1)
                heldWakes.Clear();
            throw;
        }
        finally
        {
            wakeHold--;
        }
        if (wakeHold > 0)
            return;
        var held = heldWakes.ToArray();
        heldWakes.Clear();
        foreach (var component in held)
        {
            if (!component.IsDestroyed && !component.awoken && component.SceneObject.ActiveInHierarchy)
                Wake(component);
        }
    }

    internal void Register(SceneObject obj, Scene scene) => scene.objects.Add(obj);

    internal void OnComponentAdded(Component component)
    {
        component.phases = ComponentPhases.For(component.GetType());
        if (wakeHold > 0)
        {
            heldWakes.Add(component);
            return;
        }
        if (component.SceneObject.ActiveInHierarchy)
            Wake(component);
    }

    internal void OnActiveInHierarchyChanged(SceneObject root, bool active)
    {
        // Callbacks may activate other objects, so each change walks its own list; lists are reused, since pools
        // activate and deactivate objects every frame.
        var objects = spareSubtrees.Count > 0 ? spareSubtrees.Pop() : new List<SceneObject>();
        CollectActiveSubtree(root, objects);
        foreach (var obj in objects)
        {
            for (var i = 0; i < obj.components.Count; i++)
            {
                var component = obj.components[i];
                if (component.IsDestroyed)
                    continue;
                if (active)
                {
                    if (!component.awoken)
                    {
                        if (wakeHold == 0)
                            Wake(component);
                    }
                    else if (component.Enabled)
                        EnableComponent(component);
                }
                else
                {
                    Routines.StopAll(component);
                    DisableComponent(component);
                }
            }
        }
        objects.Clear();
        spareSubtrees.Push(objects);
    }

    internal void EnableComponent(Component component)
    {
        if (component.registered || component.IsDestroyed)
            return;
        component.registered = true;
        Guard(component, "OnEnable", static c => c.OnEnable());
        if (!component.registered)
            return;
        var phases = component.phases!;
        if (phases.HasFixedUpdate)
            fixedUpdates.Add(component);
        if (phases.HasUpdate)
            updates.Add(component);
        if (phases.HasLateUpdate)
            lateUpdates.Add(component);
        if (!component.started && !component.pendingStart)
        {
            component.pendingStart = true;
            pendingStarts.Add(component);
        }
    }

    internal void DisableComponent(Component component)
    {
        if (!component.registered)
            return;
        component.registered = false;
        fixedUpdates.Remove(component);
        updates.Remove(component);
        lateUpdates.Remove(component);
        Guard(component, "OnDisable", static c => c.OnDisable());
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
            throw new InvalidOperationException($"Only a root object can be kept across loads; '{obj.Name}' has a parent.");
        var from = obj.Scene;
        if (from == Scenes.Persistent)
            return;
        obj.OwnScene = Scenes.Persistent;
        MoveToScene(obj.Transform, from, Scenes.Persistent);
    }

    internal void MoveToScene(Transform root, Scene from, Scene to)
    {
        subtree.Clear();
        CollectSubtree(root.SceneObject, subtree);
        foreach (var obj in subtree)
        {
            from.objects.Remove(obj);
            to.objects.Add(obj);
        }
    }

    /// <summary>Destroys every object of a scene now, children with their parents.</summary>
    internal void TearDownScene(Scene scene)
    {
        var objects = scene.objects.ToArray();
        foreach (var obj in objects)
            MarkDestroyed(obj);
        foreach (var obj in objects)
            TearDownObject(obj);
        scene.objects.Clear();
    }

    private IEnumerable<Scene> SearchOrder()
    {
        foreach (var scene in Scenes.Loaded)
            yield return scene;
        yield return Scenes.Persistent;
    }

    private void RunPhysicsStep()
    {
        Time.InPhysicsStep = true;
        try
        {
            FlushStarts();
            RunPhase(fixedUpdates, ComponentPhases.FixedUpdatePhase);
            foreach (var system in systems)
                system.PhysicsStep(Time.FixedDeltaTime);
            foreach (var system in systems)
                system.DeliverPhysicsEvents();
            Routines.ResumePhysicsStep();
        }
        finally
        {
            Time.InPhysicsStep = false;
        }
    }

    private void Wake(Component component)
    {
        component.awoken = true;
        Guard(component, "Awake", static c => c.Awake());
        if (component.Enabled && component.SceneObject.ActiveInHierarchy)
            EnableComponent(component);
    }

    private void FlushStarts()
    {
        if (pendingStarts.Count == 0)
            return;
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var component = pendingStarts[i];
            component.pendingStart = false;
            if (component.IsDestroyed || !component.registered || component.started)
                continue;
            component.started = true;
            Guard(component, "Start", static c => c.Start());
        }
        pendingStarts.Clear();
    }

    private void DestroyDue()
    {
        for (var i = 0; i < timedDestroys.Count; i++)
        {
            var (target, at) = timedDestroys[i];
            if (target.IsDestroyed)
                timedDestroys.RemoveAt(i--);
            else if (Time.GameTicks >= at)
            {
                timedDestroys.RemoveAt(i--);
                Destroy(target);
            }
        }
        if (destroyQueue.Count == 0)
            return;
        var queued = destroyQueue.ToArray();
        destroyQueue.Clear();
        foreach (var item in queued)
        {
            if (item is SceneObject obj)
                TearDownObject(obj);
            else
                TearDownComponent((Component)item);
        }
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var component in obj.components)
            component.IsDestroyed = true;
        foreach (var child in obj.Transform.children)
            MarkDestroyed(child.SceneObject);
    }

    private void TearDownObject(SceneObject obj)
    {
        foreach (var child in obj.Transform.children.ToArray())
            TearDownObject(child.SceneObject);
        foreach (var component in obj.components.ToArray())
            TearDownComponent(component);
        var scene = obj.Scene;
        obj.Transform.Parent?.children.Remove(obj.Transform);
        scene.objects.Remove(obj);
    }

    private void TearDownComponent(Component component)
    {
        component.IsDestroyed = true;
        Routines.StopAll(component);
        DisableComponent(component);
        if (component.awoken)
            Guard(component, "OnDestroy", static c => c.OnDestroy());
        component.ReleaseOwnedSubscriptions();
        component.SceneObject.components.Remove(component);
    }

    private void Guard(Component component, string phase, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception exception)
        {
            Report(component, phase, exception);
        }
    }

    private void Report(Component component, string phase, Exception exception) =>
        Log.Error($"{component.GetType().Name}.{phase} on '{component.SceneObject.Name}' failed: {exception}");

    private static int OwnedIn(Scene scene)
    {
        var count = 0;
        foreach (var obj in scene.objects)
        {
            foreach (var component in obj.components)
                count += component.OwnedSubscriptionCount;
        }
        return count;
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.children)
            CollectSubtree(child.SceneObject, into);
    }

    private static void CollectActiveSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.children)
        {
            if (child.SceneObject.ActiveSelf)
                CollectActiveSubtree(child.SceneObject, into);
        }
    }
}
