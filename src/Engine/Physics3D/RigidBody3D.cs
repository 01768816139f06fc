using Engine.Content;
using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Physics3D;

/// <summary>
/// A body that falls and tumbles in 3D: each physics step gravity and the pushes it was given change its velocity
/// and angular velocity, and those move and turn its transform. It touches nothing. Its inertia is that of a solid
/// box: its own <see cref="BoxCollider3D"/>, or else its object's scale. A kinematic body moves only when told to.
/// </summary>
public sealed class RigidBody3D : Component
{
    // A box flatter than this (a sprite's zero depth) still turns as if it had a little thickness.
    private const float MinimumExtent = 0.01f;

    [Authored, Positive] private float mass = 1f;
    [Authored] private bool useGravity = true;
    [Authored] private bool isKinematic;
    [Authored] private float drag;
    [Authored] private float angularDrag = 0.05f;

    private PhysicsWorld3D? physics;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 force;
    private Vector3 torque;
    private Quaternion? movedRotation;

    public float Mass
    {
        get => mass;
        set => mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive number of kilograms.");
    }

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>A kinematic body ignores gravity and pushes; only <see cref="MoveRotation"/> and its transform move it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set => isKinematic = value;
    }

    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float Drag
    {
        get => drag;
        set => drag = value;
    }

    /// <summary>Angular velocity lost per second, as a fraction.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = value;
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>World angular velocity: the axis it turns about, with a length in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The world rotation now; a rotation given to <see cref="MoveRotation"/> shows here after the next physics step.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => movedRotation = Quaternion.Normalize(rotation);

    /// <summary>Pushes the body at its centre: a force acts over the next physics step, an impulse changes the velocity at once.</summary>
    public void AddForce(Vector3 push, ForceMode3D mode = ForceMode3D.Force)
    {
        if (mode == ForceMode3D.Impulse)
            velocity += push / mass;
        else
            force += push;
    }

    /// <summary>Turns the body about the world axis of <paramref name="twist"/>: a torque over the next step, or an angular impulse at once.</summary>
    public void AddTorque(Vector3 twist, ForceMode3D mode = ForceMode3D.Force)
    {
        if (mode == ForceMode3D.Impulse)
            angularVelocity += ApplyInverseInertia(twist);
        else
            torque += twist;
    }

    /// <summary>The principal moments of inertia about the body's own axes, in kg·m².</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            var scale = Transform.LossyScale;
            var extents = Vector3.Abs(GetComponent<BoxCollider3D>() is { } box ? box.Size * scale : scale);
            extents = Vector3.Max(extents, new Vector3(MinimumExtent));
            var squared = extents * extents;
            return mass / 12f * new Vector3(squared.Y + squared.Z, squared.X + squared.Z, squared.X + squared.Y);
        }
    }

    protected internal override void OnEnable()
    {
        physics = World.Require<PhysicsWorld3D>();
        physics.Add(this);
    }

    protected internal override void OnDisable() => physics?.Remove(this);

    internal void Step(float deltaTime, Vector3 gravity)
    {
        if (movedRotation is { } moved)
        {
            Transform.Rotation = moved;
            movedRotation = null;
        }
        if (isKinematic)
        {
            force = Vector3.Zero;
            torque = Vector3.Zero;
            return;
        }
        velocity += ((useGravity ? gravity : Vector3.Zero) + force / mass) * deltaTime;
        if (torque != Vector3.Zero)
            angularVelocity += ApplyInverseInertia(torque * deltaTime);
        force = Vector3.Zero;
        torque = Vector3.Zero;
        velocity *= Math.Clamp(1f - drag * deltaTime, 0f, 1f);
        angularVelocity *= Math.Clamp(1f - angularDrag * deltaTime, 0f, 1f);
        if (velocity != Vector3.Zero)
            Transform.Position += velocity * deltaTime;
        var rate = angularVelocity.Length();
        if (rate > 0f)
            Transform.Rotation = PortableMath.AxisAngle(angularVelocity / rate, rate * deltaTime) * Transform.Rotation;
    }

    /// <summary>The change of angular velocity an angular impulse gives: the inverse inertia applied in the body's own axes.</summary>
    private Vector3 ApplyInverseInertia(Vector3 angularImpulse)
    {
        var rotation = Transform.Rotation;
        var local = Vector3.Transform(angularImpulse, Quaternion.Conjugate(rotation)) / InertiaTensor;
        return Vector3.Transform(local, rotation);
    }
}
