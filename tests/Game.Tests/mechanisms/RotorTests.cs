/*
 * Exercises Rotor, which turns a kinematic 3D body by a velocity in degrees per second, and the
 * effect on a 2D collider on the same object. Two tests use the Rotor helper and then advance the
 * shared world, where 50 physics steps make one second. The other two build their own objects, one
 * to add gravity and one to leave the 3D body out.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Physics3D;

namespace Mechanisms.Tests;

public class RotorTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees another's objects. This
    /// world has no gravity.
    /// </summary>
    private readonly MechanismWorld world = new();

    private Rotor Rotor(Vector3 startDegrees, Vector3 velocity)
    {
        var obj = world.Object("Rotor", Vector2.Zero);
        obj.Transform.Rotation = Rotation.Euler(startDegrees);
        obj.AddComponent<RigidBody3D>().IsKinematic = true;
        var rotor = obj.AddComponent<Rotor>();
        rotor.m_EulerAngleVelocity = velocity;
        return rotor;
    }

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute dot product. The
    /// clamp stops a rounded value above 1 from making Acos return NaN. A dot of 0.7071 gives 2 ×
    /// 45 = 90 degrees.
    /// </summary>
    private static float DegreesBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * Rotation.RadiansToDegrees;

    /// <summary>After one second of physics steps the body has turned by the velocity about its own axes, from wherever it started.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 30f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, -60f)]
    // Turned about x first, the body's own z is no longer the world's: the turn follows the body.
    [InlineData(90f, 0f, 0f, 0f, 0f, 90f)]
    public void A_rotor_turns_its_body_by_its_velocity_each_second_about_its_own_axes(float x, float y, float z, float vx, float vy, float vz)
    {
        var start = new Vector3(x, y, z);
        var velocity = new Vector3(vx, vy, vz);
        var rotor = Rotor(start, velocity);

        world.Steps(50);

        // The velocity's rotation stands on the right, so it applies in the body's own frame.
        // Swapped, it would turn about the world's axes, and the case starting at 90 degrees about
        // x would differ.
        var expected = Rotation.Euler(start) * Rotation.Euler(velocity);
        Assert.True(DegreesBetween(expected, rotor.Transform.Rotation) < 0.2f, $"{DegreesBetween(expected, rotor.Transform.Rotation)} degrees off");
    }

    [Fact]
    public void The_2D_collider_on_the_rotor_turns_with_it()
    {
        var rotor = Rotor(Vector3.Zero, new Vector3(0f, 0f, 90f));
        var bar = rotor.SceneObject.AddComponent<BoxCollider2D>();
        bar.Size = new Vector2(3f, 0.3f);
        world.Steps(1);
        Assert.True(bar.OverlapPoint(new Vector2(1.4f, 0f)));

        world.Steps(25);

        // At 1.8 degrees a step, 26 steps bring the arm to about 46.8 degrees. This point at 45
        // degrees is then some 0.04 off the arm's centre line, within its half thickness of 0.15.
        var end = new Vector2(MathF.Cos(MathF.PI / 4f), MathF.Sin(MathF.PI / 4f)) * 1.4f;
        Assert.False(bar.OverlapPoint(new Vector2(1.4f, 0f)));
        Assert.True(bar.OverlapPoint(end));
    }

    [Fact]
    public void A_rotor_bounces_a_ball_that_falls_on_its_turning_arm()
    {
        var gravityWorld = new MechanismWorld(new Vector2(0f, -9.81f));
        var obj = gravityWorld.Object("Rotor", Vector2.Zero);
        obj.AddComponent<RigidBody3D>().IsKinematic = true;
        obj.AddComponent<Rotor>().m_EulerAngleVelocity = new Vector3(0f, 0f, 90f);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 0.3f);
        var ball = gravityWorld.Ball("Ball", new Vector2(1f, 1f));

        // Gravity alone would leave the ball at x = 1, so a negative X can only come from the arm.
        gravityWorld.Steps(50);

        // The arm turns up under the ball and throws it back over the axle, to the left.
        Assert.True(ball.Position.X < 0f, $"the ball is at {ball.Position}");
    }

    [Fact]
    public void A_rotor_without_a_3D_body_says_so_and_does_nothing()
    {
        var rotor = world.Object("Bare Rotor", Vector2.Zero).AddComponent<Rotor>();
        rotor.m_EulerAngleVelocity = new Vector3(0f, 0f, 90f);

        world.Steps(10);

        Assert.Equal(Quaternion.Identity, rotor.Transform.Rotation);
        Assert.Contains(world.LinesAt(LogLevel.Warning), line => line.Contains("'Bare Rotor'") && line.Contains(nameof(RigidBody3D)));
        Assert.Empty(world.LinesAt(LogLevel.Error));
    }
}
