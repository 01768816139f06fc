namespace Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, a transform, components and children.
/// Created through <see cref="World.CreateObject"/> (into the active scene), by cloning, or by loading a scene.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultName = "New Object";
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(World world, string name, Scene scene)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        OwnScene = scene;
        World.Register(this, scene);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and ray-cast layer, 0..31.</summary>
    public int Layer { get; set; }

    /// <summary>Left out of hierarchy listings (debug views); no effect on behaviour.</summary>
    public bool HideInHierarchy { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene of this object's root.</summary>
    public Scene Scene => Transform.Root.SceneObject.OwnScene;

    internal Scene OwnScene { get; set; }

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf)
                    return false;
            }
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed)
            return;
        var parentActive = Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy;
        activeSelf = active;
        if (parentActive)
            World.OnActiveInHierarchyChanged(this, active);
    }

    /// <summary>Sets the active flag without running any callbacks; for building objects before they wake.</summary>
    internal void SetActiveSilently(bool active) => activeSelf = active;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (the content loader, cloning).</summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.SceneObject.Name}'.");
        component.SceneObject = this;
        components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Keeps this root object alive across scene unloads: it leaves its scene for the world's persistent scene.</summary>
    public void KeepAcrossLoads() => World.KeepAcrossLoads(this);

    public override string ToString() => Name;
}
