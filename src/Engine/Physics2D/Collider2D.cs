using System.Numerics;
using Engine.Core;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Engine.Physics2D;

/// <summary>
/// A 2D shape on a scene object. Its body is the <see cref="RigidBody2D"/> on its own object or on the nearest
/// parent that has one; a collider without one is part of the static world, and when its transform moves (an
/// animation, a rotor) it becomes a kinematic body that follows the transform with the matching velocity, so what
/// it hits bounces off it. The shape is built from the transform's scale and the collider's place on its body when
/// the collider is enabled, and again when a shape setting changes through its property or (for a collider of the
/// static world) when its scale changes. Moving a collider under another rigid body by re-parenting takes effect
/// when the collider is next enabled.
/// </summary>
public abstract class Collider2D : Component
{
    [Authored] private bool isTrigger;
    [Authored] private Vector2 offset;
    [Authored] private float friction = 0.4f;
    [Authored] private float bounciness;

    internal readonly List<Fixture> fixtures = new();
    internal PhysicsWorld2D? physics;
    internal int id;
    internal bool pending;
    internal RigidBody2D? host;
    internal Body? ownBody;
    internal int ownBodyIndex = -1;

    /// <summary>A collider's slot in its physics world's list of colliders with a static or driven body of their own.</summary>
    internal readonly struct OwnBodySlot : ISlotIndex<Collider2D>
    {
        public static ref int Of(Collider2D collider) => ref collider.ownBodyIndex;
    }

    internal int builtLayer;
    internal Vector3 builtScale;
    internal Vector3 drivenPosition;
    internal Quaternion drivenRotation;

    /// <summary>A trigger reports entries and exits instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            physics?.Rebuild(this, sameShape: false);
        }
    }

    /// <summary>Where the shape sits in the collider object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Coulomb friction; two colliders touch with the geometric mean of theirs.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            physics?.UpdateMaterial(this);
        }
    }

    /// <summary>Restitution from 0 (no bounce) to 1 (elastic); two colliders touch with the larger of theirs.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = value;
            physics?.UpdateMaterial(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a collider of the static world.</summary>
    public RigidBody2D? AttachedRigidBody => host;

    /// <summary>Whether a world point lies inside the collider's shape (an edge contains no point).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        physics?.FlushPending();
        var p = point.ToAether();
        foreach (var fixture in fixtures)
        {
            if (fixture.TestPoint(ref p))
                return true;
        }
        return false;
    }

    protected internal override void OnEnable()
    {
        physics = World.Require<PhysicsWorld2D>();
        physics.AddCollider(this);
    }

    protected internal override void OnDisable() => physics?.RemoveCollider(this);

    /// <summary>Rebuilds the shape after a setting of it changed, keeping its contacts.</summary>
    private protected void ShapeChanged() => physics?.Rebuild(this, sameShape: true);

    /// <summary>Adds the collider's shapes, mapped through <paramref name="frame"/>; returns what is wrong with the settings, or null.</summary>
    internal abstract string? CreateShapes(in ShapeFrame frame, List<Shape> shapes);
}
