using System.Numerics;
using Engine.Maths;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with cached world matrices.
/// Axes follow the view: x right, y up, z away from the camera; rotations about z turn x towards y.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>
    /// Sets the local rotation to one read from <see cref="LocalRotation"/>, bit for bit. The setter normalises, and
    /// normalising a unit quaternion once more moves its last bit now and then: a replayed shot must leave the barrel
    /// exactly as it was when the shot was recorded.
    /// </summary>
    public void RestoreLocalRotation(Quaternion rotation)
    {
        localRotation = rotation;
        MarkDirty();
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
                Recompute();
            return localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (worldDirty)
                Recompute();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any shear that rotated non-uniform parents introduce.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => PortableMath.TransformPoint(local, LocalToWorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        PortableMath.InvertAffine(LocalToWorldMatrix, out var inverse);
        return PortableMath.TransformPoint(world, inverse);
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to its scene's root).</summary>
    /// <param name="keepWorldPlacement">Keep the world position, rotation and scale; otherwise keep the local values.</param>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent!.SceneObject.Name}'.");
        }

        var world = LocalToWorldMatrix;
        var wasActive = SceneObject.ActiveInHierarchy;
        var oldScene = SceneObject.Scene;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (parent is null)
            SceneObject.OwnScene = oldScene;

        if (keepWorldPlacement)
        {
            var local = world;
            if (parent is not null)
            {
                PortableMath.InvertAffine(parent.LocalToWorldMatrix, out var parentInverse);
                local = PortableMath.Multiply(world, parentInverse);
            }
            if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
            {
                localScale = scale;
                localRotation = Quaternion.Normalize(rotation);
            }
            localPosition = local.Translation;
        }
        MarkDirty();

        var newScene = SceneObject.Scene;
        if (newScene != oldScene)
            SceneObject.World.MoveToScene(this, oldScene, newScene);
        var isActive = SceneObject.ActiveInHierarchy;
        if (isActive != wasActive)
            SceneObject.World.OnActiveInHierarchyChanged(SceneObject, isActive);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Gun/Muzzle").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    private void MarkDirty()
    {
        if (worldDirty)
            return;
        worldDirty = true;
        foreach (var child in children)
            child.MarkDirty();
    }

    private void Recompute()
    {
        var local = PortableMath.Compose(localScale, localRotation, localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = PortableMath.Multiply(local, Parent.LocalToWorldMatrix);
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
