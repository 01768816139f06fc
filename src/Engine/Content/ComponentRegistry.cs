using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Everything content may put on a scene object, registered in code by the assembly that owns it: component types by
/// name, the actions that wired events may call on them, how field values of each type are read, the assets that
/// fields name, the settings types, and the layer names. A file can only name what is registered here; no type is
/// ever looked up by a name taken from a file.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, (Type Type, Func<Component> Create)> components = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> componentNames = new();
    private readonly Dictionary<(Type Type, string Action), Action<Component>> actions = new();
    private readonly Dictionary<Type, Func<ContentNode, object?>> valueReaders = new();
    private readonly Dictionary<Type, Func<string, object?>> assets = new();
    private readonly Dictionary<Type, (Func<object> Create, IReadOnlyList<FieldInfo> Fields)> settings = new();
    private Func<string, int?>? layerNames;

    public ComponentRegistry() => StandardValues.RegisterInto(this);

    /// <summary>Lets content create <typeparamref name="T"/> under <paramref name="name"/>, the key that files use.</summary>
    public void Register<[DynamicallyAccessedMembers(ReflectedMembers.Component)] T>(string name) where T : Component, new()
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('#'))
            throw new ArgumentException($"'{name}' cannot name a component: it must be non-empty and have no '#'.", nameof(name));
        if (components.TryGetValue(name, out var existing))
            throw new InvalidOperationException($"The component name '{name}' is already registered for {existing.Type.FullName}.");
        if (componentNames.TryGetValue(typeof(T), out var other))
            throw new InvalidOperationException($"{typeof(T).FullName} is already registered as '{other}'.");
        if (AuthoredFields.Find(typeof(T), SceneBuilder.ComponentEnabledKey) is not null)
            throw new InvalidOperationException($"{typeof(T).FullName} has an authored field '{SceneBuilder.ComponentEnabledKey}', which content reserves for the component's enabled flag; rename the field.");
        components.Add(name, (typeof(T), static () => new T()));
        componentNames.Add(typeof(T), name);
    }

    /// <summary>
    /// Lets a wired event call <paramref name="call"/> as the action <paramref name="name"/> on a component of type
    /// <typeparamref name="T"/> or any type derived from it (or implementing it).
    /// </summary>
    public void RegisterAction<T>(string name, Action<T> call) where T : class
    {
        if (!actions.TryAdd((typeof(T), name), component => call((T)(object)component)))
            throw new InvalidOperationException($"The action '{name}' is already registered for {typeof(T).FullName}.");
    }

    /// <summary>Reads fields of type <typeparamref name="T"/>; <paramref name="read"/> reports bad values with <see cref="ContentNode.Expected"/>.</summary>
    public void RegisterValue<T>(Func<ContentNode, T> read)
    {
        if (!valueReaders.TryAdd(typeof(T), node => read(node)))
            throw new InvalidOperationException($"Values of type {typeof(T).FullName} already have a reader.");
    }

    /// <summary>Fields of type <typeparamref name="T"/> name an asset, which <paramref name="find"/> looks up (null: no such asset).</summary>
    public void RegisterAsset<T>(Func<string, T?> find) where T : class
    {
        if (!assets.TryAdd(typeof(T), name => find(name)))
            throw new InvalidOperationException($"Assets of type {typeof(T).FullName} already have a resolver.");
    }

    /// <summary>Fields of type <typeparamref name="T"/> name a settings file (<c>"settings/global.json"</c>) whose members map onto its fields.</summary>
    public void RegisterSettings<[DynamicallyAccessedMembers(ReflectedMembers.Settings)] T>() where T : class, IAsset, new()
    {
        if (!settings.TryAdd(typeof(T), (static () => new T(), AuthoredFields.Of(typeof(T)))))
            throw new InvalidOperationException($"{typeof(T).FullName} is already registered as a settings type.");
    }

    /// <summary>Where layer names in content come from (the physics layers); null from <paramref name="find"/> means no such layer.</summary>
    public void RegisterLayerNames(Func<string, int?> find)
    {
        if (layerNames is not null)
            throw new InvalidOperationException("Layer names are already registered.");
        layerNames = find;
    }

    internal bool TryGetComponent(string name, out Type type, out Func<Component> create)
    {
        var found = components.TryGetValue(name, out var entry);
        (type, create) = entry;
        return found;
    }

    internal IEnumerable<string> ComponentNames => components.Keys.Order(StringComparer.Ordinal);

    /// <summary>The registered name of a component type, or its class name for a type content cannot create.</summary>
    internal string NameOf(Type type) => componentNames.TryGetValue(type, out var name) ? name : type.Name;

    /// <summary>The action registered for the most derived of the component's types, then for its interfaces.</summary>
    internal Action<Component>? FindAction([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.Interfaces)] Type componentType, string name)
    {
        for (var t = componentType; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (actions.TryGetValue((t, name), out var call))
                return call;
        }
        foreach (var contract in componentType.GetInterfaces())
        {
            if (actions.TryGetValue((contract, name), out var call))
                return call;
        }
        return null;
    }

    internal IEnumerable<string> ActionNamesOf(Type componentType) =>
        actions.Keys.Where(key => key.Type.IsAssignableFrom(componentType)).Select(key => key.Action).Distinct().Order(StringComparer.Ordinal);

    internal Func<ContentNode, object?>? ValueReaderFor(Type type) => valueReaders.GetValueOrDefault(type);

    internal Func<string, object?>? AssetResolverFor(Type type) => assets.GetValueOrDefault(type);

    /// <summary>How to make a settings type registered here, and the fields its files may set; false for any other type.</summary>
    internal bool TryGetSettings(Type type, out Func<object> create, out IReadOnlyList<FieldInfo> fields)
    {
        var found = settings.TryGetValue(type, out var entry);
        (create, fields) = entry;
        return found;
    }

    internal Func<string, int?>? LayerNames => layerNames;
}
