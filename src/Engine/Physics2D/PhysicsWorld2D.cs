using System.Numerics;
using Engine.Core;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Joint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using RayCastReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate;
using Settings = nkast.Aether.Physics2D.Settings;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Engine.Physics2D;

/// <summary>
/// The 2D physics of a world, over an Aether world. Each physics step it brings bodies in line with transforms
/// that other code moved, steps Aether, writes the moved bodies back to their transforms, and queues the contacts
/// and trigger entries and exits that began or ended; <see cref="DeliverPhysicsEvents"/> hands them out after the
/// step, never from inside Aether's callbacks.
/// <para>
/// Add it to the world after <c>PhysicsWorld3D</c>, so a transform that a 3D body turned in this step (a rotor)
/// moves its 2D colliders in the same step.
/// </para>
/// </summary>
public sealed class PhysicsWorld2D : EngineSystem
{
    /// <summary>The longest ray cast; longer requests are cut to it.</summary>
    public const float MaxRayDistance = 100_000f;

    private const float PointQueryMargin = 1e-4f;

    private AetherWorld aether;
    private readonly ContactEvents2D events = new();
    private readonly int[] collisionMatrix = new int[Layers.Count];
    private readonly SlotList<RigidBody2D, RigidBody2D.ListSlot> rigidBodies = new(64);
    private readonly SlotList<Collider2D, Collider2D.OwnBodySlot> ownBodyColliders = new(64);
    private readonly List<Collider2D> pendingColliders = new();
    private readonly List<IJointConnection2D> joints = new();
    private readonly List<Shape> shapes = new();
    private readonly RayCastReportFixtureDelegate reportRayHit;
    private readonly QueryReportFixtureDelegate reportPointHit;
    private int nextColliderId;
    private Body? anchor;
    private LayerMask queryMask;
    private Collider2D? queryHit;
    private AVector2 queryPoint;
    private AVector2 queryNormal;
    private float queryFraction;
    private List<Collider2D>? queryResults;

    public PhysicsWorld2D(Layers? layers = null)
    {
        Layers = layers ?? new Layers();
        Array.Fill(collisionMatrix, -1);
        aether = NewAether(DefaultGravity.ToAether());
        reportRayHit = ReportRayHit;
        reportPointHit = ReportPointHit;
    }

    public static Vector2 DefaultGravity => new(0f, -9.81f);

    public Layers Layers { get; }

    public Vector2 Gravity
    {
        get => aether.Gravity.ToNumerics();
        set => aether.Gravity = value.ToAether();
    }

    /// <summary>
    /// Whether ray casts and point queries report trigger colliders. Off by default: a ray looking for obstacles
    /// passes through wind zones, stars and switches.
    /// </summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>
    /// Whether a ray cast that starts inside a collider reports that collider, at distance 0 with the normal
    /// facing back along the ray. Off by default: a ray from inside a shape reports the first surface it crosses
    /// from outside, so a cast from a body's own centre never hits the body itself.
    /// </summary>
    public bool QueriesStartInColliders { get; set; }

    public bool GetLayerCollision(int layerA, int layerB) => (collisionMatrix[Layers.Require(layerA)] & (1 << Layers.Require(layerB))) != 0;

    /// <summary>Whether colliders on the two layers touch; every pair does until told otherwise.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        Layers.Require(layerA);
        Layers.Require(layerB);
        if (collide)
        {
            collisionMatrix[layerA] |= 1 << layerB;
            collisionMatrix[layerB] |= 1 << layerA;
        }
        else
        {
            collisionMatrix[layerA] &= ~(1 << layerB);
            collisionMatrix[layerB] &= ~(1 << layerA);
        }
        for (var i = 0; i < rigidBodies.End; i++)
        {
            if (rigidBodies[i] is { } rigidBody)
            {
                foreach (var collider in rigidBody.colliders)
                    ApplyFilter(collider);
            }
        }
        for (var i = 0; i < ownBodyColliders.End; i++)
        {
            if (ownBodyColliders[i] is { } collider)
                ApplyFilter(collider);
        }
    }

    /// <summary>The layers that colliders on <paramref name="layer"/> touch.</summary>
    public LayerMask CollisionMaskOf(int layer) => new(collisionMatrix[Layers.Require(layer)]);

    /// <summary>
    /// The first collider on a layer of <paramref name="layerMask"/> that a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> meets within <paramref name="distance"/>; a hit whose <see cref="RaycastHit2D.Hit"/>
    /// is false when there is none or the direction is zero. Trigger colliders and colliders around the origin follow
    /// <see cref="QueriesHitTriggers"/> and <see cref="QueriesStartInColliders"/>. Allocates nothing.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, LayerMask layerMask)
    {
        var length = direction.Length();
        if (!(length > 0f && float.IsFinite(length) && distance > 0f && float.IsFinite(origin.X) && float.IsFinite(origin.Y)))
            return default;
        FlushPending();
        var unit = direction / length;
        distance = MathF.Min(distance, MaxRayDistance);
        queryMask = layerMask;
        queryHit = null;
        try
        {
            if (QueriesStartInColliders)
            {
                QueryPoint(origin);
                if (queryHit is { } inside)
                    return new RaycastHit2D(inside, origin, -unit, 0f);
            }
            aether.RayCast(reportRayHit, origin.ToAether(), (origin + unit * distance).ToAether());
            return queryHit is { } hit ? new RaycastHit2D(hit, queryPoint.ToNumerics(), queryNormal.ToNumerics(), queryFraction * distance) : default;
        }
        finally
        {
            queryHit = null;
        }
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every collider on a layer of <paramref name="layerMask"/> whose shape contains
    /// <paramref name="point"/> (triggers as <see cref="QueriesHitTriggers"/> says) and returns how many it added.
    /// </summary>
    public int OverlapPoint(Vector2 point, LayerMask layerMask, List<Collider2D> results)
    {
        FlushPending();
        var before = results.Count;
        queryMask = layerMask;
        queryResults = results;
        try
        {
            QueryPoint(point);
        }
        finally
        {
            queryResults = null;
        }
        return results.Count - before;
    }

    public override SystemPlace Place => SystemPlace.Physics2D;

    protected internal override void PhysicsStep(float deltaTime)
    {
        using var bodiesPass = rigidBodies.Pass();
        using var collidersPass = ownBodyColliders.Pass();
        FlushPending();
        PrepareRigidBodies(deltaTime);
        DriveOwnBodies(deltaTime);
        aether.Step(deltaTime);
        WriteBackRigidBodies();
        events.ResolveRetouches();
    }

    protected internal override void DeliverPhysicsEvents() => events.Deliver();

    /// <summary>A static body at the origin with no shape, for joints fixed to a point of the world.</summary>
    internal Body Anchor => anchor ??= CreateBody(AVector2.Zero, 0f, BodyType.Static);

    internal void AddJoint(Joint joint) => aether.Add(joint);

    /// <summary>
    /// Aether's broad phase and contact pool keep the order of everything added and removed before, so a scene built
    /// in a world that has held others steps a little differently from the same scene in a new world, and a recorded
    /// shot no longer replays. A world that has emptied (its level unloaded) is therefore replaced at the next body,
    /// and every level plays the same whatever was played before it.
    /// </summary>
    private Body CreateBody(AVector2 position, float angle, BodyType type)
    {
        if (aether.JointList.Count == 0 && aether.BodyList.Count == (anchor is null ? 0 : 1))
        {
            aether = NewAether(aether.Gravity);
            anchor = null;
        }
        return aether.CreateBody(position, angle, type);
    }

    private AetherWorld NewAether(AVector2 gravity)
    {
        var world = new AetherWorld(gravity);
        world.ContactManager.BeginContact = events.Begin;
        world.ContactManager.EndContact = events.End;
        world.ContactManager.PreSolve = events.PreSolve;
        return world;
    }

    internal void RemoveJoint(Joint joint)
    {
        if (joint.World == aether)
            aether.Remove(joint);
    }

    internal void AddJointConnection(IJointConnection2D connection) => joints.Add(connection);

    internal void RemoveJointConnection(IJointConnection2D connection) => joints.Remove(connection);

    internal void AddCollider(Collider2D collider)
    {
        if (collider.id == 0)
            collider.id = ++nextColliderId;
        MarkPending(collider);
    }

    internal void RemoveCollider(Collider2D collider)
    {
        if (collider.pending)
        {
            collider.pending = false;
            pendingColliders.Remove(collider);
        }
        Detach(collider, suppress: false);
    }

    /// <summary>Builds a collider's shapes again; <paramref name="sameShape"/> keeps its contacts going where the new shape still touches.</summary>
    internal void Rebuild(Collider2D collider, bool sameShape)
    {
        if (collider.host is null && collider.ownBody is null)
            return;
        Detach(collider, sameShape);
        Attach(collider);
    }

    internal void UpdateMaterial(Collider2D collider)
    {
        if (collider.fixtures.Count == 0)
            return;
        foreach (var fixture in collider.fixtures)
        {
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
        }
        for (var edge = collider.fixtures[0].Body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA.Tag == collider || contact.FixtureB.Tag == collider)
            {
                contact.ResetFriction();
                contact.ResetRestitution();
            }
        }
    }

    /// <summary>Attaches the colliders enabled since the last step and connects waiting joints; queries call it first too.</summary>
    internal void FlushPending()
    {
        if (pendingColliders.Count > 0)
        {
            for (var i = 0; i < pendingColliders.Count; i++)
            {
                var collider = pendingColliders[i];
                if (!collider.pending)
                    continue;
                collider.pending = false;
                if (collider.IsActiveAndEnabled)
                    Attach(collider);
            }
            pendingColliders.Clear();
        }
        for (var i = 0; i < joints.Count; i++)
        {
            if (!joints[i].IsConnected)
                joints[i].TryConnect(this);
        }
    }

    internal void AddRigidBody(RigidBody2D rigidBody, Vector2 velocity, float angularVelocity)
    {
        var (position, angle) = PoseOf(rigidBody.Transform);
        var body = CreateBody(position.ToAether(), angle, ToAether(rigidBody.BodyType));
        body.Tag = rigidBody;
        body.LinearDamping = rigidBody.LinearDamping;
        body.AngularDamping = rigidBody.AngularDamping;
        body.IgnoreGravity = rigidBody.GravityScale != 1f;
        ApplyContinuous(body, rigidBody.ContinuousCollision);
        body.LinearVelocity = velocity.ToAether();
        body.AngularVelocity = angularVelocity;
        body.Enabled = rigidBody.Simulated;
        rigidBody.body = body;
        rigidBodies.Add(rigidBody);
        RecordWritten(rigidBody);
        ApplyMass(rigidBody);
        ClaimColliders(rigidBody.Transform, rigidBody);
    }

    internal void RemoveRigidBody(RigidBody2D rigidBody)
    {
        if (rigidBody.body is not { } body)
            return;
        foreach (var collider in rigidBody.colliders)
        {
            // Colliders that stay enabled move to their next body at the next step; their contacts carry over.
            var staying = collider.IsActiveAndEnabled;
            RemoveFixtures(collider, body, suppress: staying);
            collider.host = null;
            if (staying)
                MarkPending(collider);
        }
        rigidBody.colliders.Clear();
        foreach (var joint in joints)
            joint.BodyRemoved(body);
        aether.Remove(body);
        rigidBodies.Remove(rigidBody);
        rigidBody.body = null;
    }

    internal void ChangeBodyType(RigidBody2D rigidBody)
    {
        if (rigidBody.body is not { } body)
            return;
        ChangeType(body, ToAether(rigidBody.BodyType));
        ApplyMass(rigidBody);
        RecordWritten(rigidBody);
    }

    /// <summary>Moves a rigid body to its transform at once.</summary>
    internal void Teleport(RigidBody2D rigidBody)
    {
        if (rigidBody.body is not { } body)
            return;
        var (position, angle) = PoseOf(rigidBody.Transform);
        body.SetTransform(position.ToAether(), angle);
        RecordWritten(rigidBody);
    }

    /// <summary>Spreads the body's mass over its colliders by area; a body of lines only gets the mass without inertia.</summary>
    internal static void ApplyMass(RigidBody2D rigidBody)
    {
        var body = rigidBody.body!;
        if (body.BodyType != BodyType.Dynamic)
            return;
        var area = 0f;
        foreach (var collider in rigidBody.colliders)
        {
            foreach (var fixture in collider.fixtures)
                area += fixture.Shape.MassData.Area;
        }
        if (area > 0f)
        {
            var density = rigidBody.Mass / area;
            foreach (var collider in rigidBody.colliders)
            {
                foreach (var fixture in collider.fixtures)
                {
                    if (fixture.Shape.MassData.Area > 0f)
                        fixture.Shape.Density = density;
                }
            }
            body.ResetMassData();
        }
        else
        {
            body.ResetMassData();
            body.Mass = rigidBody.Mass;
        }
    }

    /// <summary>
    /// Only a continuous body is swept. The static world and kinematic colliders never ask for sweeps of their own,
    /// so a slow dynamic body resting on the ground costs one discrete test per step.
    /// </summary>
    internal static void ApplyContinuous(Body body, bool continuous)
    {
        body.IsBullet = continuous;
        body.IgnoreCCD = !continuous;
    }

    private void MarkPending(Collider2D collider)
    {
        if (collider.pending)
            return;
        collider.pending = true;
        pendingColliders.Add(collider);
    }

    private void Attach(Collider2D collider)
    {
        var rigidBody = FindRigidBody(collider);
        Body body;
        Vector2 framePosition;
        float frameAngle;
        if (rigidBody is not null)
        {
            body = rigidBody.body!;
            (framePosition, frameAngle) = PoseOf(rigidBody.Transform);
            collider.host = rigidBody;
            rigidBody.colliders.Add(collider);
        }
        else
        {
            var transform = collider.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            framePosition = new Vector2(position.X, position.Y);
            frameAngle = AetherMath.AngleOf(rotation);
            body = CreateBody(framePosition.ToAether(), frameAngle, BodyType.Static);
            body.IgnoreCCD = true;
            body.Tag = collider;
            collider.ownBody = body;
            ownBodyColliders.Add(collider);
            collider.drivenPosition = position;
            collider.drivenRotation = rotation;
        }
        CreateFixtures(collider, body, framePosition, frameAngle);
        if (rigidBody is not null)
            ApplyMass(rigidBody);
    }

    private void CreateFixtures(Collider2D collider, Body body, Vector2 framePosition, float frameAngle)
    {
        shapes.Clear();
        string? problem;
        try
        {
            problem = collider.CreateShapes(new ShapeFrame(collider.Transform, framePosition, frameAngle), shapes);
        }
        catch (Exception exception)
        {
            problem = exception.Message;
            shapes.Clear();
        }
        if (problem is not null)
            collider.World.Log.Error($"{collider.GetType().Name} on '{collider.SceneObject.Name}': {problem}; it touches nothing until that is fixed.");
        foreach (var shape in shapes)
        {
            var fixture = body.CreateFixture(shape);
            fixture.Tag = collider;
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
            collider.fixtures.Add(fixture);
        }
        shapes.Clear();
        collider.builtScale = collider.Transform.LossyScale;
        ApplyFilter(collider);
    }

    private void Detach(Collider2D collider, bool suppress)
    {
        if (collider.ownBody is { } own)
        {
            RemoveFixtures(collider, own, suppress);
            aether.Remove(own);
            ownBodyColliders.Remove(collider);
            collider.ownBody = null;
        }
        else if (collider.host is { } rigidBody)
        {
            RemoveFixtures(collider, rigidBody.body!, suppress);
            rigidBody.colliders.Remove(collider);
            collider.host = null;
            ApplyMass(rigidBody);
        }
    }

    private void RemoveFixtures(Collider2D collider, Body body, bool suppress)
    {
        if (suppress)
            events.Suppress(collider);
        try
        {
            foreach (var fixture in collider.fixtures)
                body.Remove(fixture);
        }
        finally
        {
            events.EndSuppression();
        }
        collider.fixtures.Clear();
    }

    /// <summary>A new rigid body takes over the attached colliders below it whose nearest rigid body it now is.</summary>
    private void ClaimColliders(Engine.Core.Transform transform, RigidBody2D rigidBody)
    {
        var components = transform.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D { pending: false } collider && collider.physics == this
                && (collider.ownBody is not null || (collider.host is not null && collider.host != rigidBody))
                && FindRigidBody(collider) == rigidBody)
            {
                Detach(collider, suppress: true);
                MarkPending(collider);
            }
        }
        for (var i = 0; i < transform.ChildCount; i++)
            ClaimColliders(transform.GetChild(i), rigidBody);
    }

    private static RigidBody2D? FindRigidBody(Collider2D collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody2D { body: not null } rigidBody)
                    return rigidBody;
            }
        }
        return null;
    }

    private void ApplyFilter(Collider2D collider)
    {
        var layer = collider.SceneObject.Layer;
        collider.builtLayer = layer;
        if ((uint)layer >= Layers.Count)
        {
            collider.World.Log.Error($"{collider.GetType().Name} on '{collider.SceneObject.Name}': the layer {layer} is not a layer from 0 to 31; it collides as layer 0.");
            layer = Layers.Default;
        }
        var category = (Category)(1 << layer);
        var collidesWith = (Category)collisionMatrix[layer];
        foreach (var fixture in collider.fixtures)
        {
            if (fixture.CollisionCategories != category)
                fixture.CollisionCategories = category;
            if (fixture.CollidesWith != collidesWith)
                fixture.CollidesWith = collidesWith;
        }
    }

    private void PrepareRigidBodies(float deltaTime)
    {
        var gravity = aether.Gravity;
        for (var i = 0; i < rigidBodies.End; i++)
        {
            if (rigidBodies[i] is not { } rigidBody)
                continue;
            var body = rigidBody.body!;
            foreach (var collider in rigidBody.colliders)
            {
                if (collider.SceneObject.Layer != collider.builtLayer)
                    ApplyFilter(collider);
            }
            var transform = rigidBody.Transform;
            if (transform.LocalPosition != rigidBody.writtenLocalPosition || transform.LocalRotation != rigidBody.writtenLocalRotation)
                FollowTransform(rigidBody, body, deltaTime);
            var gravityScale = rigidBody.GravityScale;
            if (gravityScale != 1f && body.Enabled && body.Awake && body.BodyType == BodyType.Dynamic)
            {
                // Aether has no gravity scale: the body ignores world gravity and gets its own share as a force.
                var force = gravity * (gravityScale * body.Mass);
                var center = body.WorldCenter;
                body.ApplyForce(ref force, ref center);
            }
        }
    }

    private void FollowTransform(RigidBody2D rigidBody, Body body, float deltaTime)
    {
        var (position, angle) = PoseOf(rigidBody.Transform);
        if (body.BodyType == BodyType.Kinematic && Drive(body, position, angle, deltaTime))
            rigidBody.driven = true;
        else
            body.SetTransform(position.ToAether(), angle);
        RecordWritten(rigidBody);
    }

    /// <summary>
    /// Gives a kinematic body the velocity that carries it to the pose in one step; false when the move is more
    /// than the solver moves a body in one step (a teleport, not a motion).
    /// </summary>
    private static bool Drive(Body body, Vector2 position, float angle, float deltaTime)
    {
        var move = position.ToAether() - body.Position;
        var turn = AetherMath.WrapAngle(angle - body.Rotation);
        if (move.LengthSquared() > Settings.MaxTranslationSquared || turn * turn > Settings.MaxRotationSquared)
            return false;
        body.LinearVelocity = move * (1f / deltaTime);
        body.AngularVelocity = turn / deltaTime;
        return true;
    }

    private void DriveOwnBodies(float deltaTime)
    {
        // A rebuilt collider goes to the end of the list, past the colliders this walk covers.
        var end = ownBodyColliders.End;
        for (var i = 0; i < end; i++)
        {
            if (ownBodyColliders[i] is not { } collider)
                continue;
            var body = collider.ownBody!;
            if (collider.SceneObject.Layer != collider.builtLayer)
                ApplyFilter(collider);
            var transform = collider.Transform;
            if (transform.LossyScale != collider.builtScale)
            {
                Rebuild(collider, sameShape: true);
                continue;
            }
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position == collider.drivenPosition && rotation == collider.drivenRotation)
            {
                if (body.BodyType == BodyType.Kinematic && (body.LinearVelocity != AVector2.Zero || body.AngularVelocity != 0f))
                {
                    body.LinearVelocity = AVector2.Zero;
                    body.AngularVelocity = 0f;
                }
                continue;
            }
            if (body.BodyType == BodyType.Static)
            {
                // Only now is it known that something moves this collider.
                ChangeType(body, BodyType.Kinematic);
            }
            var target = new Vector2(position.X, position.Y);
            var angle = AetherMath.AngleOf(rotation);
            if (!Drive(body, target, angle, deltaTime))
            {
                body.SetTransform(target.ToAether(), angle);
                body.LinearVelocity = AVector2.Zero;
                body.AngularVelocity = 0f;
            }
            collider.drivenPosition = position;
            collider.drivenRotation = rotation;
        }
    }

    /// <summary>
    /// Changing a body's type tears down its contacts; they carry over to the changed body. Aether only looks for
    /// the new contacts after its next solve, so it is told to look now, and the step that follows finds them
    /// touching again.
    /// </summary>
    private void ChangeType(Body body, BodyType type)
    {
        events.Suppress(body);
        try
        {
            body.BodyType = type;
        }
        finally
        {
            events.EndSuppression();
        }
        body.SetTransform(body.Position, body.Rotation);
    }

    private void WriteBackRigidBodies()
    {
        for (var i = 0; i < rigidBodies.End; i++)
        {
            if (rigidBodies[i] is not { } rigidBody)
                continue;
            var body = rigidBody.body!;
            if (rigidBody.driven)
            {
                body.LinearVelocity = AVector2.Zero;
                body.AngularVelocity = 0f;
                rigidBody.driven = false;
            }
            if (body.BodyType == BodyType.Static)
                continue;
            var position = body.Position;
            var angle = body.Rotation;
            if (position == rigidBody.writtenBodyPosition && angle == rigidBody.writtenBodyAngle)
                continue;
            var transform = rigidBody.Transform;
            var rotation = AetherMath.RotationOf(angle);
            if (transform.Parent is null)
            {
                transform.LocalPosition = new Vector3(position.X, position.Y, transform.LocalPosition.Z);
                transform.LocalRotation = rotation;
            }
            else
            {
                transform.Position = new Vector3(position.X, position.Y, transform.Position.Z);
                transform.Rotation = rotation;
            }
            RecordWritten(rigidBody);
        }
    }

    private static void RecordWritten(RigidBody2D rigidBody)
    {
        var transform = rigidBody.Transform;
        rigidBody.writtenLocalPosition = transform.LocalPosition;
        rigidBody.writtenLocalRotation = transform.LocalRotation;
        rigidBody.writtenBodyPosition = rigidBody.body!.Position;
        rigidBody.writtenBodyAngle = rigidBody.body.Rotation;
    }

    private static (Vector2 Position, float Angle) PoseOf(Engine.Core.Transform transform)
    {
        var position = transform.Position;
        return (new Vector2(position.X, position.Y), AetherMath.AngleOf(transform.Rotation));
    }

    private static BodyType ToAether(RigidBodyType2D type) => type switch
    {
        RigidBodyType2D.Kinematic => BodyType.Kinematic,
        RigidBodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    private void QueryPoint(Vector2 point)
    {
        var margin = new AVector2(PointQueryMargin);
        var center = point.ToAether();
        queryPoint = center;
        var box = new AABB(center - margin, center + margin);
        aether.QueryAABB(reportPointHit, ref box);
    }

    private bool Accepts(Fixture fixture)
    {
        var collider = (Collider2D)fixture.Tag;
        return queryMask.Contains(collider.SceneObject.Layer) && (QueriesHitTriggers || !collider.IsTrigger) && !collider.IsDestroyed;
    }

    private float ReportRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture))
            return -1f;
        queryHit = (Collider2D)fixture.Tag;
        queryPoint = point;
        queryNormal = normal;
        queryFraction = fraction;
        return fraction;
    }

    private bool ReportPointHit(Fixture fixture)
    {
        if (!Accepts(fixture) || !fixture.TestPoint(ref queryPoint))
            return true;
        var collider = (Collider2D)fixture.Tag;
        if (queryResults is null)
        {
            queryHit = collider;
            return false;
        }
        if (!queryResults.Contains(collider))
            queryResults.Add(collider);
        return true;
    }
}
