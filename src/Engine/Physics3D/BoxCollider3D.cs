using Engine.Content;
using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Physics3D;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/> in its object's local space, turned and scaled with the
/// object; 3D rays hit it on its object's layer. It takes part in no collisions.
/// </summary>
public sealed class BoxCollider3D : Component
{
    [Authored] private Vector3 center;
    [Authored, Positive] private Vector3 size = Vector3.One;

    private PhysicsWorld3D? physics;

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public Vector3 Size
    {
        get => size;
        set => size = value;
    }

    protected internal override void OnEnable()
    {
        physics = World.Require<PhysicsWorld3D>();
        physics.Add(this);
    }

    protected internal override void OnDisable() => physics?.Remove(this);

    /// <summary>The distance along <paramref name="ray"/> to where it enters the box, or false when it misses or starts inside.</summary>
    internal bool Intersect(in Rendering.Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var toWorld = Transform.LocalToWorldMatrix;
        if (!PortableMath.InvertAffine(toWorld, out var toLocal))
            return false;
        // The ray mapped by the same affine map keeps its parameter: local point o + t·d is world point at distance t.
        var origin = PortableMath.TransformPoint(ray.Origin, toLocal);
        var direction = PortableMath.TransformDirection(ray.Direction, toLocal);
        var half = Vector3.Abs(size) * 0.5f;
        var min = center - half;
        var max = center + half;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                    return false;
                continue;
            }
            var near = (min[axis] - o) / d;
            var far = (max[axis] - o) / d;
            if (near > far)
                (near, far) = (far, near);
            if (near > enter)
            {
                enter = near;
                enterAxis = axis;
            }
            exit = MathF.Min(exit, far);
            if (enter > exit)
                return false;
        }
        // A ray that starts inside the box (or entered it behind its origin) does not report it.
        if (enterAxis < 0 || enter < 0f)
            return false;
        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = direction[enterAxis] > 0f ? -1f : 1f;
        normal = Vector3.Normalize(PortableMath.TransformDirection(localNormal, Matrix4x4.Transpose(toLocal)));
        distance = enter;
        return true;
    }
}
