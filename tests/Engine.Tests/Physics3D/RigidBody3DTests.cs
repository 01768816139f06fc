/*
 * Checks a 3D rigid body's motion under gravity, impulses, torques and MoveRotation. NewBody
 * supplies a fresh world with one 2 kg body at the origin, and Steps advances that world by fixed
 * steps, fifty to a second. Expected values come from closed formulas, so the tests that measure
 * spin switch off gravity and angular drag first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics3D;
using Engine.Tests.Core;

namespace Engine.Tests.Physics3D;

public class RigidBody3DTests
{
    /// <summary>
    /// The impulse gives 4 / 2 = 2 units a second sideways, which must stay undiminished while
    /// gravity acts on y, so x is 2 after one second.
    /// </summary>
    [Fact]
    public void A_body_falls_under_gravity_and_keeps_an_impulse_sideways()
    {
        var (world, body) = NewBody();
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode3D.Impulse);

        Steps(world, 50);

        // Fifty steps of semi-implicit Euler: the speed of one second, and 51/50 of the continuous drop.
        Assert.Equal(-9.81f, body.Velocity.Y, 3);
        Assert.Equal(-0.5f * 9.81f * 1.02f, body.Position.Y, 3);
        Assert.Equal(2f, body.Position.X, 3);
    }

    public static TheoryData<Vector3, float> Twists => new()
    {
        // A 1 × 2 × 3 box of 2 kg: its moments are m/12 · (2² + 3², 1² + 3², 1² + 2²).
        { Vector3.UnitX, 2f / 12f * 13f },
        { Vector3.UnitY, 2f / 12f * 10f },
        { Vector3.UnitZ, 2f / 12f * 5f },
    };

    /// <summary>
    /// The torque is the wanted spin times the moment about the axis, so dividing by the inertia
    /// must return 0.5 radians a second: about x, 0.5 · 2.1667 / 2.1667. One second later the body
    /// has turned 0.5 radians.
    /// </summary>
    [Theory]
    [MemberData(nameof(Twists))]
    public void An_impulse_torque_spins_the_body_by_the_inverse_of_its_inertia(Vector3 axis, float inertia)
    {
        var (world, body) = NewBody();
        // The moments come from this box, so it has to be sized before the torque is given.
        body.SceneObject.AddComponent<BoxCollider3D>().Size = new Vector3(1f, 2f, 3f);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        var spin = 0.5f;

        body.AddTorque(axis * spin * inertia, ForceMode3D.Impulse);
        Steps(world, 50);

        Assert.Equal(spin, Vector3.Dot(body.AngularVelocity, axis), 4);
        var expected = Quaternion.CreateFromAxisAngle(axis, spin);
        Assert.True(Rotation.ApproximatelyEqual(expected, body.Rotation), $"expected {expected}, got {body.Rotation}");
    }

    /// <summary>
    /// Gravity stays on, so the unchanged position also shows that a kinematic body ignores it.
    /// </summary>
    [Fact]
    public void A_kinematic_body_turned_with_move_rotation_makes_a_quarter_turn_a_second_about_its_own_axis()
    {
        var (world, body) = NewBody();
        body.IsKinematic = true;
        body.Rotation = Rotation.Euler(90f, 0f, 0f);
        body.SceneObject.AddComponent<Spinner>();

        Steps(world, 50);

        Assert.Equal(Vector3.Zero, body.Position);
        // Turning about its own z after the tilt about x is turning about the world's −y.
        var expected = Rotation.Euler(90f, 0f, 0f) * Rotation.Euler(0f, 0f, 90f);
        Assert.True(Rotation.ApproximatelyEqual(expected, body.Rotation), $"expected {expected}, got {body.Rotation}");
    }

    [Fact]
    public void A_moved_rotation_shows_after_the_next_physics_step()
    {
        var (world, body) = NewBody();
        body.UseGravity = false;
        var target = Rotation.Euler(0f, 0f, 30f);

        body.MoveRotation(target);
        // MoveRotation only records a target; the body's rotation must not change until a step has
        // run.
        Assert.Equal(Quaternion.Identity, body.Rotation);
        Steps(world, 1);

        Assert.True(Rotation.ApproximatelyEqual(target, body.Rotation));
    }

    private static (World, RigidBody3D) NewBody()
    {
        var world = TestScenes.NewWorld();
        world.AddSystem(new PhysicsWorld3D());
        var body = world.CreateObject("body").AddComponent<RigidBody3D>();
        body.Mass = 2f;
        return (world, body);
    }

    /// <summary>
    /// Each call to Step is given exactly one fixed interval, so count is also the number of
    /// physics steps.
    /// </summary>
    private static void Steps(World world, int count)
    {
        for (var i = 0; i < count; i++)
            world.Step(Time.FixedDeltaTime);
    }

    /// <summary>Turns its body about its own z axis at 90° a second, one physics step at a time.</summary>
    private sealed class Spinner : Component
    {
        protected internal override void FixedUpdate()
        {
            var body = GetComponent<RigidBody3D>()!;
            // Multiplying on the right turns about the body's own axis; on the left it would be
            // the world's. Each step adds 90 · 0.02 = 1.8 degrees to the rotation read back, so
            // fifty steps reach 90 only if the previous move has already been applied.
            body.MoveRotation(body.Rotation * Rotation.Euler(0f, 0f, 90f * World.Time.DeltaTime));
        }
    }
}
