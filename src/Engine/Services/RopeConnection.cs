using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using RopeJoint = nkast.Aether.Physics2D.Dynamics.Joints.RopeJoint;

namespace Engine.Services;

/// <summary>
/// Ties the <see cref="RigidBody2D"/> on its object to another rigid body, or to a fixed point of the world, with a
/// rope: the two ends can come closer but never further apart than <see cref="MaxLength"/>. The rope exists while
/// the component is enabled and both bodies do; disabling it lets go. The renderer draws it from
/// <see cref="TryGetEnds"/>.
/// </summary>
public sealed class RopeConnection : Component, IJointConnection2D
{
    [Authored] private RigidBody2D? connectedBody;
    [Authored] private Vector2 anchor;
    [Authored] private Vector2 connectedAnchor;
    [Authored] private float maxLength;

    private PhysicsWorld2D? physics;
    private RopeJoint? joint;

    /// <summary>The body at the other end, or null to tie the rope to the world point <see cref="ConnectedAnchor"/>.</summary>
    public RigidBody2D? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Reconnect();
        }
    }

    /// <summary>Where the rope holds this body, in the body's local space.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Reconnect();
        }
    }

    /// <summary>Where the rope holds the other body, in its local space; a world point when there is no other body.</summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            Reconnect();
        }
    }

    /// <summary>The rope's length; 0 or less takes the distance between the two ends when the rope is tied.</summary>
    public float MaxLength
    {
        get => joint?.MaxLength ?? maxLength;
        set
        {
            maxLength = value;
            if (joint is not null && value > 0f)
                joint.MaxLength = value;
        }
    }

    /// <summary>The rope is tied now.</summary>
    public bool IsConnected => joint is not null;

    /// <summary>The world points of the rope's two ends: on this body, then on the other body or the world.</summary>
    public bool TryGetEnds(out Vector2 start, out Vector2 end)
    {
        if (joint is null)
        {
            start = end = Vector2.Zero;
            return false;
        }
        start = new Vector2(joint.WorldAnchorA.X, joint.WorldAnchorA.Y);
        end = new Vector2(joint.WorldAnchorB.X, joint.WorldAnchorB.Y);
        return true;
    }

    bool IJointConnection2D.TryConnect(PhysicsWorld2D world)
    {
        if (GetComponent<RigidBody2D>()?.body is not { } own)
            return false;
        Body other;
        Vector2 otherAnchor;
        if (connectedBody is null)
        {
            other = world.Anchor;
            otherAnchor = connectedAnchor;
        }
        else if (connectedBody.body is { } target && !connectedBody.IsDestroyed)
        {
            other = target;
            otherAnchor = connectedAnchor;
        }
        else
            return false;
        joint = new RopeJoint(own, other, anchor.ToAether(), otherAnchor.ToAether(), false);
        if (maxLength > 0f)
            joint.MaxLength = maxLength;
        world.AddJoint(joint);
        return true;
    }

    void IJointConnection2D.BodyRemoved(Body body)
    {
        if (joint is not null && (joint.BodyA == body || joint.BodyB == body))
            joint = null;
    }

    protected internal override void OnEnable()
    {
        physics = World.Require<PhysicsWorld2D>();
        physics.AddJointConnection(this);
    }

    protected internal override void OnDisable()
    {
        Release();
        physics?.RemoveJointConnection(this);
    }

    private void Reconnect()
    {
        if (joint is null)
            return;
        Release();
    }

    private void Release()
    {
        if (joint is null)
            return;
        physics?.RemoveJoint(joint);
        joint = null;
    }
}
