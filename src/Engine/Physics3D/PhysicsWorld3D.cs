using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Physics3D;

/// <summary>
/// The little 3D physics the game needs: rigid bodies that fall and tumble without touching anything, and ray
/// casts against box colliders. Add it to the world before <c>PhysicsWorld2D</c>, so 2D colliders see where this
/// step put the transforms.
/// </summary>
public sealed class PhysicsWorld3D : EngineSystem
{
    private readonly List<RigidBody3D> bodies = new();
    private readonly List<BoxCollider3D> boxes = new();

    public static Vector3 DefaultGravity => new(0f, -9.81f, 0f);

    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>
    /// The nearest box collider on a layer of <paramref name="layerMask"/> that <paramref name="ray"/> enters within
    /// <paramref name="maxDistance"/>. Boxes that contain the ray's origin are not reported. Allocates nothing.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit3D hit)
    {
        hit = default;
        BoxCollider3D? nearest = null;
        var nearestDistance = maxDistance;
        var nearestNormal = Vector3.Zero;
        foreach (var box in boxes)
        {
            if ((layerMask & (1 << box.SceneObject.Layer)) == 0)
                continue;
            if (box.Intersect(ray, out var distance, out var normal) && distance <= nearestDistance)
            {
                nearest = box;
                nearestDistance = distance;
                nearestNormal = normal;
            }
        }
        if (nearest is null)
            return false;
        hit = new RaycastHit3D(nearest, ray.GetPoint(nearestDistance), nearestNormal, nearestDistance);
        return true;
    }

    public override SystemPlace Place => SystemPlace.Physics3D;

    protected internal override void PhysicsStep(float deltaTime)
    {
        var gravity = Gravity;
        foreach (var body in bodies)
            body.Step(deltaTime, gravity);
    }

    internal void Add(RigidBody3D body) => bodies.Add(body);

    internal void Remove(RigidBody3D body) => bodies.Remove(body);

    internal void Add(BoxCollider3D box) => boxes.Add(box);

    internal void Remove(BoxCollider3D box) => boxes.Remove(box);
}
