using System.Numerics;
using Engine.Core;
using Engine.Physics3D;

/// <summary>
/// Spins the 3D rigid body on its own object at a constant angular velocity about its own axes. A 2D collider on the
/// same object follows the turning transform as a kinematic body, so balls bounce off the spinning shape.
/// </summary>
public class Rotor : Component
{
    private RigidBody3D? body;

    /// <summary>Degrees per second about the body's own x, y and z axes.</summary>
    public Vector3 m_EulerAngleVelocity;

    protected override void Start() => body = OwnComponent.Take<RigidBody3D>(this, "it does not turn");

    protected override void FixedUpdate()
    {
        if (body is null)
            return;
        // Inside a physics step the frame time is the step.
        var turn = Rotation.Euler(m_EulerAngleVelocity * World.Time.DeltaTime);
        body.MoveRotation(body.Rotation * turn);
    }
}
