/*
 * Deep-copies a scene object hierarchy in two passes that share one map from each original to its
 * copy. CopyObjects builds the objects, transforms and components and fills the map; only then
 * does CopyFields run, because a field may refer to an object built later in the walk. Remap looks
 * references up in that map and hands back whatever it doesn't find. The map isn't cleared, so a
 * second Clone on the same instance would walk the first one's pairs again.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Copies a template's hierarchy with every authored field. References to objects, transforms and components
/// inside the template point to their copies; references outside it, and assets, keep their target.
/// Fields of other reference types (observables, runtime lists the constructor makes) keep the copy's own value.
/// A list field's items go into the list the copy's constructor made, so no list type is ever made by reflection.
/// </summary>
internal sealed class ObjectCloner
{
    private readonly World world;
    /// <summary>
    /// Keys match by identity, so a component that overrides Equals cannot be mistaken for another,
    /// and a boxed number or struct never matches.
    /// </summary>
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public ObjectCloner(World world) => this.world = world;

    public SceneObject Clone(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        SceneObject root = null!;
        world.BuildWithWakeHeldBack(() =>
        {
            var scene = parent?.SceneObject.Scene ?? world.Scenes.ActiveScene;
            root = CopyObjects(template, scene);
            // Objects and transforms are in the map too, but only components have authored fields.
            // Nothing may add to the map during this loop, or the enumeration throws.
            foreach (var (original, copy) in map)
            {
                if (original is Component source)
                    CopyFields(source, (Component)copy);
            }
            if (parent is not null)
                root.Transform.SetParent(parent, keepWorldPlacement: false);
            else if (template.Transform.Parent is not null)
            {
                // The copy has no parent here, so the template's world placement becomes its local
                // one: local (1,0,0) under an unrotated, unscaled parent at (5,0,0) gives (6,0,0).
                root.Transform.LocalPosition = template.Transform.Position;
                root.Transform.LocalRotation = template.Transform.Rotation;
                root.Transform.LocalScale = template.Transform.LossyScale;
            }
            // Explicit placement comes last, since parenting would otherwise shift it.
            if (position is { } p)
                root.Transform.Position = p;
            if (rotation is { } r)
                root.Transform.Rotation = r;
        });
        return root;
    }

    private SceneObject CopyObjects(SceneObject source, Scene scene)
    {
        var copy = new SceneObject(world, source.Name, scene)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            HideInHierarchy = source.HideInHierarchy,
        };
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.components)
        {
            // With no map entry, a field that refers to a destroyed component keeps the original,
            // which reads as absent.
            if (component.IsDestroyed)
                continue;
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            // Set before AddComponent, while SceneObject is still null, so the setter only stores
            // the flag and doesn't call the world.
            clone.Enabled = component.Enabled;
            map[component] = clone;
            copy.AddComponent(clone);
        }
        foreach (var child in source.Transform.children)
        {
            if (child.SceneObject.IsDestroyed)
                continue;
            var childCopy = CopyObjects(child.SceneObject, scene);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPlacement: false);
        }
        return copy;
    }

    private void CopyFields(Component source, Component target)
    {
        foreach (var field in AuthoredFields.Of(source.GetType()))
        {
            var value = field.GetValue(source);
            // A null list fails this test and goes to TryCopy, which writes null over the
            // constructor's list.
            if (value is IList list and not Array && field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(List<>))
                CopyItems(list, field, target);
            else if (TryCopy(value, field.FieldType, out var copied))
                field.SetValue(target, copied);
        }
    }

    private void CopyItems(IList items, System.Reflection.FieldInfo field, Component target)
    {
        var copy = field.GetValue(target) as IList;
        // A list shared with the template must be refused before Clear, which would empty the
        // template's own items.
        if (copy is null || ReferenceEquals(copy, items))
            throw new InvalidOperationException($"{target.GetType().Name}.{field.Name} gets no list of its own when it is made, so a clone has none to copy into; give the field an initial value.");
        copy.Clear();
        foreach (var item in items)
            copy.Add(item is null ? null : Remap(item));
    }

    /// <summary>
    /// False means the field is left as the copy's constructor set it.
    /// </summary>
    private bool TryCopy(object? value, Type declared, out object? copied)
    {
        copied = value;
        switch (value)
        {
            case null:
                return !declared.IsValueType || Nullable.GetUnderlyingType(declared) is not null;
            case string or IAsset or Delegate:
                return value is not Delegate;
            case SceneObject or Transform or Component:
                copied = Remap(value);
                return true;
            case ICloneRemappable remappable:
                copied = remappable.CloneRemapped(Remap);
                return true;
            case Array array:
                // Clone is shallow, so items are remapped one by one: [inside, null, outside]
                // becomes [copy of inside, null, outside].
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                {
                    if (arrayCopy.GetValue(i) is { } item)
                        arrayCopy.SetValue(Remap(item), i);
                }
                copied = arrayCopy;
                return true;
            default:
                return value.GetType().IsValueType;
        }
    }

    private object Remap(object value) => map.TryGetValue(value, out var copy) ? copy : value;
}
