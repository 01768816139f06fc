using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// Two solid colliders that started touching, seen from one of them. Taken when the contact was found, before the
/// solver pushed the bodies apart, so <see cref="RelativeVelocity"/> is the speed at which they met.
/// </summary>
public readonly struct Contact2D
{
    internal Contact2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, Vector2 point, Vector2 normal)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider2D Collider { get; }

    public Collider2D OtherCollider { get; }

    /// <summary>The velocity of the other collider's body relative to this collider's body (a collider without a rigid body stands still or moves with its transform).</summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>A world point where the two touch.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal at the contact, pointing from the other collider towards this one.</summary>
    public Vector2 Normal { get; }

    public RigidBody2D? RigidBody => Collider.AttachedRigidBody;

    public RigidBody2D? OtherRigidBody => OtherCollider.AttachedRigidBody;
}
