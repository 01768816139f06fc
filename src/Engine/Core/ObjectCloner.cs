using System.Collections;
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Copies a template's hierarchy with every authored field. References to objects, transforms and components
/// inside the template point to their copies; references outside it, and assets, keep their target.
/// Fields of other reference types (observables, runtime lists the constructor makes) keep the copy's own value.
/// </summary>
internal sealed class ObjectCloner
{
    private readonly World world;
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public ObjectCloner(World world) => this.world = world;

    public SceneObject Clone(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        SceneObject root = null!;
        world.BuildWithWakeHeldBack(() =>
        {
            var scene = parent?.SceneObject.Scene ?? world.Scenes.ActiveScene;
            root = CopyObjects(template, scene);
            foreach (var (original, copy) in map)
            {
                if (original is Component source)
                    CopyFields(source, (Component)copy);
            }
            if (parent is not null)
                root.Transform.SetParent(parent, keepWorldPlacement: false);
            else if (template.Transform.Parent is not null)
            {
                root.Transform.LocalPosition = template.Transform.Position;
                root.Transform.LocalRotation = template.Transform.Rotation;
                root.Transform.LocalScale = template.Transform.LossyScale;
            }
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
            if (component.IsDestroyed)
                continue;
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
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
            if (TryCopy(value, field.FieldType, out var copied))
                field.SetValue(target, copied);
        }
    }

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
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                {
                    if (arrayCopy.GetValue(i) is { } item)
                        arrayCopy.SetValue(Remap(item), i);
                }
                copied = arrayCopy;
                return true;
            case IList list when declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(declared, list.Count)!;
                foreach (var item in list)
                    listCopy.Add(item is null ? null : Remap(item));
                copied = listCopy;
                return true;
            default:
                return value.GetType().IsValueType;
        }
    }

    private object Remap(object value) => map.TryGetValue(value, out var copy) ? copy : value;
}
