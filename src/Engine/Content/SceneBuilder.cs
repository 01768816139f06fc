/*
 * Builds a scene file in two passes. The first walks the document recursively, creating objects
 * and components, reading prefab files where instances stand and applying their overrides; field
 * values are only queued. The second, at the end of Build, reads the queued values and sets them,
 * when every object a reference may name exists. The queue, the chain of open prefabs and the two
 * counters are shared by the whole walk and are not reset, so one builder serves one call of
 * Build.
 */
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Builds the objects of one scene file into a scene: objects, their components and children, prefab instances with
/// their overrides. Field values are set once the whole scene exists, in the order they were written (a prefab's own
/// values before the instance's overrides), so references can point anywhere in the scene.
/// </summary>
internal sealed class SceneBuilder
{
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "transform", "components", "children"];
    private static readonly string[] InstanceKeys = ["prefab", "name", "tag", "layer", "active", "transform", "components", "children"];
    /// <summary>
    /// In an override "children" is an object keyed by path, while under ObjectKeys and
    /// InstanceKeys "children" has its own form: a list for a new object, paths for an instance.
    /// </summary>
    private static readonly string[] OverrideKeys = ["name", "tag", "layer", "active", "transform", "components", "children"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];
    private const string ObjectForm = "an object with a \"name\", \"components\" and \"children\", or an instance of a \"prefab\"";
    /// <summary>
    /// This key is handled before the field lookup in SetFields, so a component field of the same
    /// name cannot be reached from content.
    /// </summary>
    public const string ComponentEnabledKey = "enabled";

    /// <summary>
    /// Real prefabs nest a few deep (a bottle in a crate on a rope). Each level is a few frames of recursion, and a
    /// chain of thousands of files would exhaust the stack, which ends the process without any handler running.
    /// </summary>
    public const int MaxPrefabNesting = 32;

    /// <summary>
    /// The most objects one scene file may build, prefab instances and their children counted. The largest level
    /// builds under a hundred; a limit far above that stops a scene that would fill memory or freeze the physics
    /// (prefabs that fan out tenfold at each level of nesting, ten thousand bottles) before it is built.
    /// </summary>
    public const int MaxObjects = 2000;

    /// <summary>The most prefab instances one scene file may build, nested ones counted; real levels place about twenty.</summary>
    public const int MaxPrefabInstances = 500;

    private readonly ContentLoader loader;
    private readonly World world;
    private readonly Scene scene;
    private readonly ValueReader values;
    /// <summary>
    /// Entries stay in the order they were queued. When a field is queued twice, the later value is
    /// set last and wins, which is how an override beats the prefab's own value.
    /// </summary>
    private readonly List<PendingField> pending = new();
    /// <summary>
    /// Paths of the prefabs being built at this moment, outermost first. It serves both the loop
    /// check and the depth limit.
    /// </summary>
    private readonly List<string> prefabChain = new();
    private int objectCount;
    private int instanceCount;

    public SceneBuilder(ContentLoader loader, ValueReader values, World world, Scene scene)
    {
        this.loader = loader;
        this.values = values;
        this.world = world;
        this.scene = scene;
    }

    /// <summary>Root objects created so far; the caller destroys them when the build fails.</summary>
    public List<SceneObject> CreatedRoots { get; } = new();

    public void Build(ContentDocument document)
    {
        var root = document.Root.RequireObject("a scene: an object with a list of \"objects\"");
        root.AllowOnly("objects");
        var objects = root.Find("objects") ?? throw root.Error("the scene has no \"objects\"; expected a list of objects (it may be empty)");
        objects.RequireArray("a list of objects");
        var scope = new DocumentScope(scene, isPrefab: false);
        foreach (var item in objects.Items)
            BuildObject(item, null, scope);
        // The component's object is passed as the starting point for "@./" and "@../" references,
        // and the saved scope for the absolute ones.
        foreach (var field in pending)
            field.Field.SetValue(field.Component, values.ReadField(field.Field, field.Component, field.Node, field.Component.SceneObject, field.Scope));
    }

    private SceneObject BuildObject(ContentNode node, Transform? parent, DocumentScope scope)
    {
        node.RequireObject(ObjectForm);
        // This test comes before the key check because "prefab" is not among ObjectKeys.
        if (node.Find("prefab") is { } prefab)
            return BuildInstance(node, prefab, parent, scope);
        node.AllowOnly(ObjectKeys);
        // Counting comes before creating, so object 2001 is refused without being made. An
        // instance is counted here through the root object of its prefab.
        if (++objectCount > MaxObjects)
            throw node.Error($"this would be object number {objectCount} of the scene, prefab instances and their children counted; expected a scene of at most {MaxObjects} objects");
        var obj = world.CreateObject(ReadName(node) ?? SceneObject.DefaultName, scene);
        // A root is recorded before its placement, components and children are read, so an error
        // in any of those still leaves it in the list the caller cleans up. The root of a prefab
        // placed at the top of the scene is recorded here too.
        if (parent is null)
            CreatedRoots.Add(obj);
        else
            obj.Transform.SetParent(parent, keepWorldPlacement: false);
        // The parent is already set, and the written position, rotation and scale are stored as
        // local values relative to it.
        ApplyPlacement(obj, node);
        if (node.Find("components") is { } components)
        {
            components.RequireObject("the components by type: { \"SpriteRenderer\": { …fields… }, … }");
            foreach (var (key, body) in components.Properties)
                AddComponent(obj, key, body, scope);
        }
        if (node.Find("children") is { } children)
        {
            children.RequireArray("a list of child objects");
            foreach (var child in children.Items)
                BuildObject(child, obj.Transform, scope);
        }
        return obj;
    }

    /// <summary>
    /// Builds the prefab's own document first and then lays the instance's changes over the result.
    /// The prefab's root may itself be an instance of another prefab; the call to BuildObject then
    /// comes back here one level deeper, and both sets of overrides land on the same object, the
    /// outer ones last.
    /// </summary>
    private SceneObject BuildInstance(ContentNode node, ContentNode prefab, Transform? parent, DocumentScope scope)
    {
        node.AllowOnly(InstanceKeys);
        var path = prefab.GetString("the path of a prefab, like \"prefabs/cannon.json\"");
        // With a.json open and b.json inside it, a reference to a.json is refused as "a.json →
        // b.json → a.json". Paths are compared as written; a loop this comparison does not match
        // still ends at the depth limit below.
        if (prefabChain.Contains(path))
            throw prefab.Error($"the prefab '{path}' contains itself ({string.Join(" → ", prefabChain.Append(path))}); expected prefabs that do not nest in a loop");
        if (prefabChain.Count >= MaxPrefabNesting)
            throw prefab.Error($"'{path}' would be prefab number {prefabChain.Count + 1} inside each other ({prefabChain[0]} → … → {prefabChain[^1]}); expected prefabs nested at most {MaxPrefabNesting} deep");
        if (++instanceCount > MaxPrefabInstances)
            throw prefab.Error($"this would be prefab instance number {instanceCount} of the scene, nested ones counted; expected a scene of at most {MaxPrefabInstances} prefab instances");
        var document = loader.Read(path, prefab);
        prefabChain.Add(path);
        var prefabScope = new DocumentScope(scene, isPrefab: true);
        var root = BuildObject(document.Root, parent, prefabScope);
        // The root is known only now, but values queued during the build hold this same scope
        // object and are read later, so they see it.
        prefabScope.PrefabRoot = root;
        // Taking the path off again lets the same prefab be placed several times side by side;
        // only a prefab inside itself is a loop.
        prefabChain.RemoveAt(prefabChain.Count - 1);
        // The scope passed is that of the file holding the instance, not the prefab's, so an
        // absolute reference in an override starts where its own file's references do.
        ApplyOverrides(root, node, scope, path);
        return root;
    }

    /// <summary>
    /// Changes only what is written and keeps the prefab's values for the rest. It can alter
    /// components and children that exist but cannot add any. It calls itself for each child, whose
    /// own "children" paths then start at that child.
    /// </summary>
    private void ApplyOverrides(SceneObject obj, ContentNode node, DocumentScope scope, string prefabPath)
    {
        if (ReadName(node) is { } name)
            obj.Name = name;
        ApplyPlacement(obj, node);
        if (node.Find("components") is { } components)
        {
            components.RequireObject("the components to change, by type: { \"CannonController\": { …fields… } }");
            foreach (var (key, body) in components.Properties)
                SetFields(FindComponent(obj, key, body, prefabPath), body, scope);
        }
        if (node.Find("children") is { } children)
        {
            children.RequireObject("the children to change, by path: { \"Gun/Muzzle\": { …changes… } }");
            foreach (var (path, changes) in children.Properties)
            {
                // Paths are matched against current names. If an earlier entry renames "Gun" to
                // "Barrel", a later "Gun/Muzzle" is not found and must be written "Barrel/Muzzle".
                var child = ObjectPaths.Descendant(changes, obj, path);
                changes.RequireObject("the changes to a child: its \"transform\", \"components\", \"children\" and so on");
                changes.AllowOnly(OverrideKeys);
                ApplyOverrides(child, changes, scope, prefabPath);
            }
        }
    }

    private void AddComponent(SceneObject obj, string key, ContentNode body, DocumentScope scope)
    {
        var (name, ordinal) = SplitComponentKey(key, body);
        if (!loader.Registry.TryGetComponent(name, out var type, out var create))
            throw body.Error($"unknown component type '{name}'; expected one of: {string.Join(", ", loader.Registry.ComponentNames)}");
        // Types are compared exactly, so a derived component does not count as its base. With one
        // BoxCollider2D present the count is 2, and only the key "BoxCollider2D#2" is accepted.
        var count = obj.Components.Count(c => c.GetType() == type) + 1;
        if (ordinal != count)
            throw body.Error($"this is {name} number {count} on '{obj.Name}'; expected the key {(count == 1 ? $"'{name}'" : $"'{name}#{count}'")}");
        var component = create();
        body.RequireObject($"the fields of {name}: {{ \"field\": value, … }}");
        // The "enabled" flag takes effect before the object receives the component. The other
        // written fields are only queued, so they are not yet set while AddComponent runs.
        SetFields(component, body, scope);
        obj.AddComponent(component);
    }

    private Component FindComponent(SceneObject obj, string key, ContentNode body, string prefabPath)
    {
        var (name, ordinal) = SplitComponentKey(key, body);
        if (!loader.Registry.TryGetComponent(name, out var type, out _))
            throw body.Error($"unknown component type '{name}'; expected one of: {string.Join(", ", loader.Registry.ComponentNames)}");
        var matches = obj.Components.Where(c => c.GetType() == type).ToList();
        if (ordinal > matches.Count)
        {
            var present = obj.Components.Count == 0 ? "it has none" : $"it has {string.Join(", ", obj.Components.Select(c => loader.Registry.NameOf(c.GetType())))}";
            throw body.Error($"'{obj.Name}' from {prefabPath} has no {key} to change ({present}); expected a component the prefab gives it");
        }
        body.RequireObject($"the fields of {name} to change: {{ \"field\": value, … }}");
        // SplitComponentKey gives ordinals from 1 up and the check above caps them at the number
        // of matches, so the index is in range.
        return matches[ordinal - 1];
    }

    /// <summary>
    /// Checks field names at once but leaves reading the values to the second pass. An unknown
    /// field therefore stops the build before any queued value is set.
    /// </summary>
    private void SetFields(Component component, ContentNode body, DocumentScope scope)
    {
        var type = component.GetType();
        foreach (var (name, value) in body.Properties)
        {
            if (name == ComponentEnabledKey)
            {
                component.Enabled = value.GetBoolean();
                continue;
            }
            var field = AuthoredFields.Find(type, name);
            if (field is null)
            {
                var known = AuthoredFields.Of(type).Select(f => f.Name).Append(ComponentEnabledKey);
                throw value.Error($"{loader.Registry.NameOf(type)} has no field '{name}'; expected one of: {string.Join(", ", known)}");
            }
            pending.Add(new PendingField(component, field, value, scope));
        }
    }

    /// <summary>
    /// "Button" gives ("Button", 1) and "Button#3" gives ("Button", 3). "Button#1" is refused, so
    /// the first of a type has one spelling; an empty, signed, spaced or too large number is
    /// refused as well.
    /// </summary>
    private static (string Name, int Ordinal) SplitComponentKey(string key, ContentNode body)
    {
        var hash = key.IndexOf('#');
        if (hash < 0)
            return (key, 1);
        if (!int.TryParse(key.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ordinal) || ordinal < 2)
            throw body.Error($"'{key}' is not a component key; expected a type name, with '#2', '#3'… for the second and later ones of a type");
        return (key[..hash], ordinal);
    }

    /// <summary>
    /// Null means no name was written: a new object then takes the default name, an instance or
    /// overridden child keeps the one it has.
    /// </summary>
    private static string? ReadName(ContentNode node)
    {
        if (node.Find("name") is not { } nameNode)
            return null;
        var name = nameNode.GetString("a name");
        if (name.Length == 0 || name.Contains('/') || name is "." or "..")
            throw nameNode.Expected("a name that is not empty, has no '/' and is not '.' or '..' (paths are built from names)");
        return name;
    }

    /// <summary>Tag, layer, active flag and transform: on a new object over its defaults, on an instance over the prefab's values.</summary>
    private void ApplyPlacement(SceneObject obj, ContentNode node)
    {
        if (node.Find("tag") is { } tag)
        {
            obj.Tag = tag.GetString("a tag");
            if (obj.Tag.Length == 0)
                throw tag.Expected("a tag that is not empty");
        }
        if (node.Find("layer") is { } layer)
            obj.Layer = ReadLayer(layer);
        if (node.Find("active") is { } active)
            obj.SetActiveSilently(active.GetBoolean());
        if (node.Find("transform") is not { } transform)
            return;
        transform.RequireObject("a transform: { \"position\": [x, y], \"rotation\": degrees, \"scale\": [x, y] }");
        transform.AllowOnly(TransformKeys);
        // Each part is replaced as a whole. An override of [1, 2] also sets z to 0, whatever the
        // prefab had, while a part left out stays unchanged.
        if (transform.Find("position") is { } position)
            obj.Transform.LocalPosition = StandardValues.ReadVector3(position);
        if (transform.Find("rotation") is { } rotation)
            obj.Transform.LocalRotation = StandardValues.ReadRotation(rotation);
        if (transform.Find("scale") is { } scale)
            obj.Transform.LocalScale = StandardValues.ReadScale(scale);
    }

    private int ReadLayer(ContentNode node)
    {
        if (node.Kind == ContentNodeKind.Number)
        {
            var number = node.GetInt();
            if (number is < 0 or > 31)
                throw node.Expected("a layer number from 0 to 31, or a layer name");
            return number;
        }
        var name = node.GetString("a layer name, or a layer number from 0 to 31");
        var names = loader.Registry.LayerNames ?? throw node.Error($"no layer names are registered, so the layer '{name}' is unknown; expected a layer number from 0 to 31");
        int? found;
        try
        {
            found = names(name);
        }
        catch (Exception exception)
        {
            // Whatever the registered lookup throws becomes an error on this node, with the cause
            // kept inside. A null result is handled after the try, so that error is not wrapped
            // again.
            throw node.Error($"the layer '{name}' could not be looked up: {exception.Message}", exception);
        }
        return found ?? throw node.Error($"there is no layer named '{name}'; expected the name of a physics layer");
    }

    /// <summary>
    /// One field value waiting for the second pass. Node and scope travel with it because queued
    /// values come from different files, each with its own start for absolute references.
    /// </summary>
    private readonly record struct PendingField(Component Component, FieldInfo Field, ContentNode Node, DocumentScope Scope);
}
