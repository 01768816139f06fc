/*
 * Checks that colliders moved through their Transform, and not by forces, push balls as if they
 * had the speed of that movement. Slide components drive the paddle, the arm and the lift, while
 * one test sets a position directly to tell a teleport from a movement. Gravity is zero in these
 * scenes, so whatever velocity a resting ball gains must come from the collider that met it.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public class KinematicColliderTests
{
    /// <summary>
    /// The paddle is not slowed by the hit, so the ball leaves at (1 + bounciness) · 4: 4 without
    /// bounce and 8 with full bounce. The relative velocity in the report is 4 in both cases,
    /// because it is the speed of approach.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(1f, 8f)]
    public void A_paddle_moved_by_its_transform_hits_a_ball_with_its_own_speed(float bounciness, float expectedSpeed)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var paddle = scene.Box("paddle", new Vector2(-2f, 0f), new Vector2(0.5f, 3f));
        paddle.Bounciness = bounciness;
        paddle.SceneObject.AddComponent<Slide>().Velocity = new Vector3(4f, 0f, 0f);
        var ball = scene.Ball("ball", new Vector2(1f, 0f));
        ball.Bounciness = bounciness;
        var journal = ball.SceneObject.AddComponent<PhysicsJournal>();

        scene.StepUntil(() => journal.Contacts.Count > 0);
        scene.Steps(10);

        Assert.Equal(4f, journal.Contacts[0].RelativeVelocity.X, 1);
        Assert.Equal(expectedSpeed, PhysicsScene.BodyOf(ball).Velocity.X, 1);
        // 0.5 is half the paddle's width plus the ball's radius, 0.25 + 0.25, so the ball has no
        // overlap with the paddle.
        Assert.True(ball.Transform.Position.X > paddle.Transform.Position.X + 0.5f, "the ball stays in front of the paddle");
    }

    [Fact]
    public void A_rotor_arm_turned_by_its_transform_bats_a_ball_along_its_sweep()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var arm = scene.Box("arm", Vector2.Zero, new Vector2(4f, 0.3f));
        arm.SceneObject.AddComponent<Slide>().DegreesPerSecond = 180f;
        var ball = scene.Ball("ball", new Vector2(-1.5f, 1f));

        // The ball starts at rest without gravity, so the first velocity above zero marks the hit.
        scene.StepUntil(() => PhysicsScene.BodyOf(ball).Velocity.LengthSquared() > 0f);
        scene.Steps(5);

        // Counter-clockwise at π rad/s, the arm's far end at x = −1.5 moves downwards at about 1.5π.
        var velocity = PhysicsScene.BodyOf(ball).Velocity;
        // The limit of 3 leaves room below the ideal 1.5π ≈ 4.7, while still ruling out a ball
        // that was merely pushed out of an overlap.
        Assert.True(velocity.Y < -3f, $"the ball should be batted downwards, moves at {velocity}");
    }

    [Fact]
    public void A_collider_on_a_kinematic_body_follows_its_transform_and_pushes_the_ball()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var lift = scene.Object("lift", new Vector2(0f, -1f));
        lift.AddComponent<RigidBody2D>().BodyType = RigidBodyType2D.Kinematic;
        lift.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 0.5f);
        lift.AddComponent<Slide>().Velocity = new Vector3(0f, 2f, 0f);
        var ball = scene.Ball("ball", new Vector2(0f, 0.5f));

        // The lift's top starts 1 unit below the ball, so it arrives about halfway through the run
        // and carries the ball for the rest. At speed 2, fifty steps make one second and take the
        // lift from −1 to 1.
        scene.Steps(50);

        Assert.Equal(1f, lift.Transform.Position.Y, 2);
        Assert.Equal(2f, PhysicsScene.BodyOf(ball).Velocity.Y, 1);
    }

    [Fact]
    public void A_jump_further_than_a_step_can_move_is_a_teleport_not_a_hit()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var wall = scene.Box("wall", new Vector2(-5f, 0f), new Vector2(0.5f, 3f));
        var ball = scene.Ball("ball", new Vector2(5f, 0f));
        // The steps make the physics world take in the wall at its old place, so the assignment
        // below is a move of 9.5 units within one step. Read as a velocity, that would launch the
        // ball at hundreds of units per second.
        scene.Steps(2);

        wall.Transform.Position = new Vector3(4.5f, 0f, 0f);
        scene.Steps(10);

        Assert.True(PhysicsScene.BodyOf(ball).Velocity.Length() < 2f, "the ball is only nudged out, not launched");
    }
}
