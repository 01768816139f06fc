using Engine.Content;
using System.Numerics;
using Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Engine.Physics2D;

/// <summary>
/// Makes its object, with the colliders on it and below it, one rigid body of the 2D world. The body is created
/// when the component is enabled and removed when it is disabled or destroyed. A dynamic body owns its transform:
/// after each physics step the body's pose is written to it, and a transform moved by other code teleports the body.
/// A kinematic body whose transform is moved follows it with the matching velocity.
/// Angles are in degrees, angular velocities in degrees per second, counter-clockwise positive.
/// </summary>
public sealed class RigidBody2D : Component
{
    [Authored] private RigidBodyType2D bodyType = RigidBodyType2D.Dynamic;
    [Authored, Positive] private float mass = 1f;
    [Authored] private float gravityScale = 1f;
    [Authored] private bool simulated = true;
    [Authored] private float linearDamping;
    [Authored] private float angularDamping = 0.05f;
    [Authored] private bool continuousCollision;

    internal readonly List<Collider2D> colliders = new();
    internal PhysicsWorld2D? physics;
    internal Body? body;
    internal int index = -1;

    /// <summary>A body's slot in its physics world's list of rigid bodies.</summary>
    internal readonly struct ListSlot : ISlotIndex<RigidBody2D>
    {
        public static ref int Of(RigidBody2D rigidBody) => ref rigidBody.index;
    }

    internal bool driven;
    internal Vector3 writtenLocalPosition;
    internal Quaternion writtenLocalRotation;
    internal AVector2 writtenBodyPosition;
    internal float writtenBodyAngle;
    private Vector2 velocity;
    private float angularVelocity;

    public RigidBodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
                return;
            bodyType = value;
            physics?.ChangeBodyType(this);
        }
    }

    /// <summary>Mass in kilograms, spread over the colliders by their area.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f && float.IsFinite(value)))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive number of kilograms.");
            mass = value;
            if (body is not null)
                PhysicsWorld2D.ApplyMass(this);
        }
    }

    /// <summary>How strongly world gravity pulls this body: 0 floats, 1 falls normally.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (body is not null)
                body.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>A body that is not simulated neither moves nor touches anything, and ray casts pass through it.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value)
                return;
            simulated = value;
            if (body is not null)
                body.Enabled = value;
        }
    }

    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = value;
            if (body is not null)
                body.LinearDamping = value;
        }
    }

    /// <summary>Angular velocity lost per second, as a fraction; it is what brings a rolling ball to rest.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = value;
            if (body is not null)
                body.AngularDamping = value;
        }
    }

    /// <summary>
    /// Sweeps the body between steps so it cannot pass through anything however fast it moves. Without it a dynamic
    /// body is tested where it lands each step, which is cheaper and enough for what moves less than its own size
    /// in one step.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (body is not null)
                PhysicsWorld2D.ApplyContinuous(body, value);
        }
    }

    /// <summary>World velocity in units per second. Kept while the body does not exist yet and given to it when it is created.</summary>
    public Vector2 Velocity
    {
        get => body is null ? velocity : body.LinearVelocity.ToNumerics();
        set
        {
            velocity = value;
            if (body is not null)
                body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => body is null ? angularVelocity : body.AngularVelocity * Rotation.RadiansToDegrees;
        set
        {
            angularVelocity = value;
            if (body is not null)
                body.AngularVelocity = value * Rotation.DegreesToRadians;
        }
    }

    /// <summary>World position of the body's origin, which is its object's position.</summary>
    public Vector2 Position
    {
        get => body is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : body.Position.ToNumerics();
        set
        {
            var position = Transform.Position;
            Transform.Position = new Vector3(value, position.Z);
            physics?.Teleport(this);
        }
    }

    /// <summary>Angle about z in degrees.</summary>
    public float RotationDegrees
    {
        get => (body is null ? AetherMath.AngleOf(Transform.Rotation) : body.Rotation) * Rotation.RadiansToDegrees;
        set
        {
            Transform.Rotation = AetherMath.RotationOf(value * Rotation.DegreesToRadians);
            physics?.Teleport(this);
        }
    }

    /// <summary>The world centre of mass.</summary>
    public Vector2 WorldCenterOfMass => body is null ? Position : body.WorldCenter.ToNumerics();

    public bool IsSleeping => body is { Awake: false };

    public void WakeUp()
    {
        if (body is not null)
            body.Awake = true;
    }

    /// <summary>
    /// Pushes the body at its centre of mass. A force acts over the next physics step; an impulse changes the
    /// velocity at once, and changes the kept velocity of a body that does not exist yet. Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null)
        {
            if (mode == ForceMode2D.Impulse && bodyType == RigidBodyType2D.Dynamic)
                velocity += force / mass;
            return;
        }
        var f = force.ToAether();
        var center = body.WorldCenter;
        if (mode == ForceMode2D.Impulse)
            body.ApplyLinearImpulse(ref f, ref center);
        else
            body.ApplyForce(ref f, ref center);
    }

    protected internal override void OnEnable()
    {
        physics = World.Require<PhysicsWorld2D>();
        if (!(mass > 0f && float.IsFinite(mass)))
        {
            World.Log.Error($"RigidBody2D on '{SceneObject.Name}': the mass {mass} is not a positive number of kilograms; using 1.");
            mass = 1f;
        }
        physics.AddRigidBody(this, velocity, angularVelocity * Rotation.DegreesToRadians);
    }

    protected internal override void OnDisable()
    {
        if (body is not null)
        {
            velocity = body.LinearVelocity.ToNumerics();
            angularVelocity = body.AngularVelocity * Rotation.RadiansToDegrees;
        }
        physics?.RemoveRigidBody(this);
    }
}
