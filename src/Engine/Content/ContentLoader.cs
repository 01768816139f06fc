using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Reads content through a <see cref="ContentRoot"/> with what a <see cref="ComponentRegistry"/> allows: scenes,
/// prefabs and settings assets. Parsed files and loaded settings are kept, so a prefab placed many times is read
/// once and every field that names a settings file gets the same instance.
/// Bad content throws a <see cref="ContentException"/> and nothing else.
/// </summary>
public sealed class ContentLoader
{
    private readonly Dictionary<string, ContentDocument> documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> settings = new(StringComparer.Ordinal);
    private readonly List<string> settingsLoading = new();
    private readonly ValueReader values;

    public ContentLoader(ContentRoot root, ComponentRegistry registry)
    {
        Root = root;
        Registry = registry;
        values = new ValueReader(registry, this);
    }

    public ContentRoot Root { get; }

    public ComponentRegistry Registry { get; }

    /// <summary>The build list read through this loader, which fields of scene indices are checked against; null before it is read.</summary>
    public ContentSceneSource? SceneList { get; internal set; }

    public ContentDocument Read(string path) => Read(path, null);

    /// <summary>
    /// Builds the objects of a scene file into <paramref name="scene"/>; they wake when the build is complete, after
    /// every reference is set. If the build fails, the objects built so far are destroyed and the error is thrown.
    /// </summary>
    public void BuildScene(World world, Scene scene, string path)
    {
        var builder = new SceneBuilder(this, values, world, scene);
        try
        {
            world.BuildWithWakeHeldBack(() => builder.Build(Read(path)));
        }
        catch
        {
            foreach (var obj in builder.CreatedRoots)
                world.Destroy(obj);
            throw;
        }
    }

    /// <summary>The settings asset in <paramref name="path"/>, its members mapped onto the fields of <typeparamref name="T"/>.</summary>
    public T LoadSettings<[DynamicallyAccessedMembers(ReflectedMembers.Settings)] T>(string path) where T : class, IAsset, new() =>
        (T)LoadSettings(typeof(T), path, null, static () => new T(), AuthoredFields.Of(typeof(T)));

    internal ContentDocument Read(string path, ContentNode? referrer)
    {
        if (documents.TryGetValue(path, out var document))
            return document;
        document = Root.ReadDocument(path, referrer);
        documents.Add(path, document);
        return document;
    }

    /// <summary>The settings asset in <paramref name="path"/> for a field of a settings type the registry knows.</summary>
    internal object LoadSettings(Type type, string path, ContentNode referrer)
    {
        if (!Registry.TryGetSettings(type, out var create, out var fields))
            throw new ArgumentException($"{type.Name} is not a registered settings type.", nameof(type));
        return LoadSettings(type, path, referrer, create, fields);
    }

    private object LoadSettings(Type type, string path, ContentNode? referrer, Func<object> create, IReadOnlyList<FieldInfo> fields)
    {
        if (settings.TryGetValue(path, out var loaded))
        {
            if (!type.IsInstanceOfType(loaded))
                throw Fail(path, referrer, $"'{path}' is already loaded as {loaded.GetType().Name}; expected one settings type per file, not also {type.Name}");
            return loaded;
        }
        if (settingsLoading.Contains(path))
            throw Fail(path, referrer, $"the settings file '{path}' refers to itself ({string.Join(" → ", settingsLoading.Append(path))}); expected settings that do not refer in a loop");
        var root = Read(path, referrer).Root;
        root.RequireObject($"the settings of {type.Name}: an object with its fields");
        var asset = create();
        settingsLoading.Add(path);
        try
        {
            foreach (var (name, value) in root.Properties)
            {
                var field = fields.FirstOrDefault(f => f.Name == name)
                    ?? throw value.Error($"{type.Name} has no field '{name}'; expected one of: {string.Join(", ", fields.Select(f => f.Name))}");
                field.SetValue(asset, values.ReadField(field, asset, value, null, null));
            }
        }
        finally
        {
            settingsLoading.Remove(path);
        }
        settings.Add(path, asset);
        return asset;
    }

    private static ContentException Fail(string path, ContentNode? referrer, string problem) =>
        referrer?.Error(problem) ?? new ContentException(path, null, null, problem);
}
