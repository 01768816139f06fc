using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Turns a content value into a value of a field's declared type: through the registry's readers, enums by name,
/// lists and arrays item by item, references by path, wired events, settings files and named assets.
/// The declared type alone decides how a value reads; nothing in the file picks a type.
/// </summary>
internal sealed class ValueReader(ComponentRegistry registry, ContentLoader loader)
{
    private static readonly Dictionary<Type, string> Aliases = new()
    {
        [typeof(bool)] = "bool",
        [typeof(int)] = "int",
        [typeof(float)] = "float",
        [typeof(double)] = "double",
        [typeof(string)] = "string",
    };

    // Asking a field for its attributes reads its metadata every time; a level is built again for every trial of
    // the live solver, so each field's answers are kept.
    private readonly Dictionary<FieldInfo, (bool Positive, bool SceneIndex)> fieldChecks = new();

    private const string EventForm = "a list of actions like [{ \"target\": \"@Belt\", \"action\": \"Activate\" }]";

    /// <summary>
    /// The value of an authored field, refused where it is written when it breaks what the field's attributes allow
    /// (<see cref="PositiveAttribute"/>, <see cref="SceneIndexAttribute"/>).
    /// </summary>
    /// <param name="target">The component or settings asset the field is on: a list field is filled in the list it already holds.</param>
    public object? ReadField(FieldInfo field, object target, ContentNode node, SceneObject? owner, DocumentScope? scope)
    {
        var value = IsList(field.FieldType) ? ReadList(field, target, node, owner, scope) : Read(field.FieldType, node, owner, scope);
        if (!fieldChecks.TryGetValue(field, out var checks))
            fieldChecks[field] = checks = (field.IsDefined(typeof(PositiveAttribute)), field.IsDefined(typeof(SceneIndexAttribute)));
        if (checks.Positive)
            CheckEach(node, value, RequirePositive);
        if (checks.SceneIndex)
            CheckEach(node, value, RequireSceneIndex);
        return value;
    }

    /// <param name="owner">The object the value is on, where relative references start; null for a settings file.</param>
    public object? Read(Type type, ContentNode node, SceneObject? owner, DocumentScope? scope)
    {
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return node.IsNull ? null : Read(underlying, node, owner, scope);
        if (registry.ValueReaderFor(type) is { } read)
            return node.IsNull && !type.IsValueType ? null : Guarded(node, type, read, node);
        if (type.IsEnum)
            return ReadEnum(type, node);
        if (type.IsArray && type.GetArrayRank() == 1)
            return ReadArray(type, node, owner, scope);
        if (IsList(type))
            throw node.Error($"a {TypeName(type)} can be set from content only as a field of its own, not inside another list; expected a field of a type that content can write");
        if (type == typeof(WiredEvent))
            return node.IsNull ? null : ReadEvent(node, RequireScene(node, owner), scope!);
        if (registry.TryGetSettings(type, out _, out _))
            return node.IsNull ? null : loader.LoadSettings(type, node.GetString("the path of a settings file, like \"settings/global.json\""), node);
        if (registry.AssetResolverFor(type) is { } find)
            return node.IsNull ? null : ReadAsset(type, node, find);
        if (IsReference(type))
            return node.IsNull ? null : ReadReference(type, node, RequireScene(node, owner), scope!);
        throw node.Error($"a field of type {TypeName(type)} cannot be set from content; expected only fields of types that content can write");
    }

    /// <summary>Checks a value, or each item of a list of them against the item's own place in the file.</summary>
    private static void CheckEach(ContentNode node, object? value, Action<ContentNode, object> check)
    {
        if (value is IList list and not Array { Rank: > 1 })
        {
            for (var i = 0; i < list.Count; i++)
                check(node.Items[i], list[i]!);
        }
        else if (value is not null)
            check(node, value);
    }

    private static void RequirePositive(ContentNode node, object value)
    {
        var positive = value switch
        {
            int number => number > 0,
            float number => number > 0f,
            double number => number > 0d,
            Vector2 vector => vector.X > 0f && vector.Y > 0f,
            Vector3 vector => vector.X > 0f && vector.Y > 0f && vector.Z > 0f,
            _ => throw new InvalidOperationException($"A field marked Positive holds a {value.GetType().Name}, which has no sign."),
        };
        if (!positive)
            throw node.Expected(value is Vector2 or Vector3 ? "every component above zero" : "a number above zero");
    }

    private void RequireSceneIndex(ContentNode node, object value)
    {
        if (loader.SceneList is not { } scenes)
            return;
        var index = (int)value;
        var last = scenes.SceneCount - 1;
        if (index == 0)
            throw node.Error($"0 is the root scene, which stays loaded; expected a scene of {ContentSceneSource.BuildListPath} from 1 to {last}");
        if (index < 0 || index > last)
            throw node.Error($"{ContentSceneSource.BuildListPath} has no scene {index}; expected a scene from 1 to {last} (0 is the root scene)");
    }

    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    public static string TypeName(Type type)
    {
        if (Aliases.TryGetValue(type, out var alias))
            return alias;
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return TypeName(underlying) + "?";
        if (!type.IsGenericType)
            return type.Name;
        var name = type.Name[..type.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }

    private static object ReadEnum(Type type, ContentNode node)
    {
        var names = Enum.GetNames(type);
        var form = $"one of {string.Join(", ", names)}";
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (flags && node.Kind == ContentNodeKind.Array)
        {
            ulong bits = 0;
            foreach (var item in node.Items)
                bits |= Convert.ToUInt64(ReadEnum(type, item), System.Globalization.CultureInfo.InvariantCulture);
            return Enum.ToObject(type, bits);
        }
        var name = node.GetString(flags ? $"{form}, or a list of them" : form);
        if (Array.IndexOf(names, name) < 0)
            throw node.Expected(form);
        return Enum.Parse(type, name);
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private Array ReadArray(Type arrayType, ContentNode node, SceneObject? owner, DocumentScope? scope)
    {
        var items = ReadItems(arrayType.GetElementType()!, node, owner, scope);
        // The field declares the array's type, so its code exists in a natively compiled build too.
        var array = Array.CreateInstanceFromArrayType(arrayType, items.Count);
        for (var i = 0; i < items.Count; i++)
            array.SetValue(items[i], i);
        return array;
    }

    /// <summary>
    /// A list field's items, in the list the component's constructor made: no list type is made by reflection,
    /// which a natively compiled build may not have the code for.
    /// </summary>
    private IList ReadList(FieldInfo field, object target, ContentNode node, SceneObject? owner, DocumentScope? scope)
    {
        var list = field.GetValue(target) as IList
            ?? throw new InvalidOperationException($"{target.GetType().Name}.{field.Name} holds no list when it is made, so content has none to fill; give the field an initial value.");
        var items = ReadItems(field.FieldType.GetGenericArguments()[0], node, owner, scope);
        list.Clear();
        foreach (var item in items)
            list.Add(item);
        return list;
    }

    private List<object> ReadItems(Type elementType, ContentNode node, SceneObject? owner, DocumentScope? scope)
    {
        node.RequireArray($"a list of {TypeName(elementType)} (use [] for none)");
        var items = new List<object>(node.Items.Count);
        foreach (var item in node.Items)
        {
            // Cloning remaps every item of a list, and an empty entry would only ever read as a missing object.
            if (item.IsNull)
                throw item.Error($"a list cannot hold an empty entry; expected a value of type {TypeName(elementType)}");
            items.Add(Read(elementType, item, owner, scope)!);
        }
        return items;
    }

    private object ReadReference(Type type, ContentNode node, SceneObject owner, DocumentScope scope)
    {
        var target = ObjectPaths.Resolve(node, owner, scope);
        if (type == typeof(SceneObject))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        foreach (var component in target.Components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
                return component;
        }
        throw node.Error($"'{ObjectPaths.PathOf(target)}' has no {registry.NameOf(type)} component ({ComponentList(target)}); expected a path to an object that has one");
    }

    private WiredEvent ReadEvent(ContentNode node, SceneObject owner, DocumentScope scope)
    {
        node.RequireArray(EventForm);
        var wired = new WiredEvent();
        foreach (var item in node.Items)
        {
            item.RequireObject(EventForm);
            item.AllowOnly("target", "action", "component");
            var targetNode = item.Find("target") ?? throw item.Error($"the action has no \"target\"; expected {EventForm}");
            var actionNode = item.Find("action") ?? throw item.Error($"the action has no \"action\"; expected {EventForm}");
            var target = ObjectPaths.Resolve(targetNode, owner, scope);
            var action = actionNode.GetString("the name of an action, like \"Activate\"");
            var (component, call) = item.Find("component") is { } componentNode
                ? FindAction(target, componentNode, actionNode, action)
                : FindAction(target, actionNode, action);
            wired.Add(component, action, call);
        }
        return wired;
    }

    private (Component, Action<Component>) FindAction(SceneObject target, ContentNode actionNode, string action)
    {
        foreach (var component in target.Components)
        {
            if (registry.FindAction(component.GetType(), action) is { } call)
                return (component, call);
        }
        var offered = target.Components.SelectMany(c => registry.ActionNamesOf(c.GetType())).Distinct().ToList();
        throw actionNode.Error($"no component of '{ObjectPaths.PathOf(target)}' has the action '{action}'; expected one of its actions ({(offered.Count == 0 ? "it has none" : string.Join(", ", offered))})");
    }

    private (Component, Action<Component>) FindAction(SceneObject target, ContentNode componentNode, ContentNode actionNode, string action)
    {
        var name = componentNode.GetString("the name of a component, like \"Conveour\"");
        if (!registry.TryGetComponent(name, out var type, out _))
            throw componentNode.Error($"unknown component type '{name}'; expected one of: {string.Join(", ", registry.ComponentNames)}");
        var component = target.Components.FirstOrDefault(c => type.IsInstanceOfType(c) && !c.IsDestroyed)
            ?? throw componentNode.Error($"'{ObjectPaths.PathOf(target)}' has no {name} component ({ComponentList(target)}); expected a component that is on the target");
        var call = registry.FindAction(component.GetType(), action);
        if (call is null)
        {
            var offered = registry.ActionNamesOf(component.GetType()).ToList();
            throw actionNode.Error($"{name} has no action '{action}'; expected one of its actions ({(offered.Count == 0 ? "it has none" : string.Join(", ", offered))})");
        }
        return (component, call);
    }

    private static object ReadAsset(Type type, ContentNode node, Func<string, object?> find)
    {
        var name = node.GetString($"the name of a {TypeName(type)}");
        return Guarded(node, type, find, name)
            ?? throw node.Error($"there is no {TypeName(type)} named '{name}'; expected the name of one that exists");
    }

    /// <summary>Runs a reader or resolver that other code registered, so that its failure still names the place in the file.</summary>
    private static object? Guarded<T>(ContentNode node, Type type, Func<T, object?> call, T argument)
    {
        try
        {
            return call(argument);
        }
        catch (Exception exception) when (exception is not ContentException)
        {
            throw node.Error($"the value could not be read as a {TypeName(type)}: {exception.Message}", exception);
        }
    }

    private static SceneObject RequireScene(ContentNode node, SceneObject? owner) =>
        owner ?? throw node.Error("a settings file cannot refer to objects of a scene; expected a plain value");

    private string ComponentList(SceneObject obj) =>
        obj.Components.Count == 0 ? "it has none" : $"it has {string.Join(", ", obj.Components.Select(c => registry.NameOf(c.GetType())))}";
}
