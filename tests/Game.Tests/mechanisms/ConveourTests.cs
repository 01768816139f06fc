/*
 * Runs the belt test level and measures a belt in three ways: the velocity it gives to the bodies
 * in its objects list, the scrolling of its surface texture, and the turning of its rollers.
 * Activate switches a belt between running and stopped. A test that depends on a ball first waits
 * until it lies on the belt, since the belt acts on listed bodies only.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;

namespace Mechanisms.Tests;

/// <summary>The belts of the belt test level: 0.2 to the right at the top, −0.15 in the middle, and a stopped one below.</summary>
public class ConveourTests : IDisposable
{
    /// <summary>
    /// Allowed difference in the speed of a carried ball, in units per second.
    /// </summary>
    private const float Tolerance = 0.25f;

    private readonly MechanismLevel level = new("mechanism_belt");

    public void Dispose() => level.Dispose();

    private Conveour Belt(string name) => level.Get<Conveour>($"{name}/Drive");

    private RigidBody2D Ball(string name) => level.Get<RigidBody2D>(name);

    /// <summary>
    /// How far the surface has scrolled; it is read from the material, so it shows what is drawn.
    /// </summary>
    private float TextureY(string belt) => level.Get<QuadRenderer>($"{belt}/Drive/Frame/Surface").Material.GetTextureOffset(Material.MainTextureSlot).Y;

    private float RollerDegrees(string belt) => Rotation.ZDegrees(level.Object($"{belt}/Drive/Frame/RollerLeft").Transform.LocalRotation);

    /// <summary>Runs until the ball lies on the belt, then long enough for the belt to have set it at least twice.</summary>
    private void UntilCarried(string ball, string belt)
    {
        level.RunUntil(() => Belt(belt).objects.Contains(Ball(ball)), 3f, $"{ball} lies on {belt}");
        level.Frames(3);
    }

    [Fact]
    public void A_running_belt_overrides_a_ball_s_speed_and_the_ball_leaves_with_the_last_velocity_it_gave()
    {
        level.Frames(1);
        var ball = Ball("Ball 1");
        // Pushed against the belt's direction, so a speed of 3 to the right can only come from the
        // belt.
        ball.Velocity = new Vector2(-2f, 0f);
        UntilCarried("Ball 1", "Belt Right");

        var onBelt = new List<Vector2>();
        while (Belt("Belt Right").objects.Contains(ball))
        {
            // Noted before each frame, so the final entry is the last velocity the ball had while
            // still listed.
            onBelt.Add(ball.Velocity);
            level.Frames(1);
        }
        var last = onBelt[^1];
        level.Frames(10);

        // The belt's speed of 0.2 gives the ball 3 units per second, a factor of 15.
        Assert.All(onBelt, velocity => Assert.Equal(3f, velocity.X, Tolerance));
        // Ten frames after leaving, the sideways speed is unchanged: the belt no longer acts, and
        // only the fall has changed the velocity.
        Assert.Equal(last.X, ball.Velocity.X, 0.001f);
        Assert.True(ball.Velocity.Y < -1f, "the ball is falling off the end");
    }

    [Fact]
    public void Stopping_a_belt_holds_the_bodies_on_it_still_at_every_step()
    {
        UntilCarried("Ball 1", "Belt Right");
        var ball = Ball("Ball 1");

        Belt("Belt Right").Activate();
        // The stop needs a moment to reach the ball, so the position to hold is taken two frames
        // later.
        level.Frames(2);
        var held = ball.Position;
        var speeds = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            level.Frames(1);
            speeds.Add(ball.Velocity.Length());
        }

        Assert.False(Belt("Belt Right").isActiveReact.Value);
        Assert.All(speeds, speed => Assert.True(speed < 0.05f, $"speed {speed}"));
        Assert.Equal(held.X, ball.Position.X, 0.01f);
    }

    [Fact]
    public void A_stopped_belt_brings_a_pushed_body_to_a_halt_at_the_next_step()
    {
        // Gives the ball time to land and be listed.
        level.Seconds(0.5f);
        var ball = Ball("Ball 4");
        Assert.Contains(ball, Belt("Belt Stopped").objects);
        var resting = ball.Position;

        // At 4 units per second, even a sixtieth of a second would carry the ball about 0.07. The
        // 0.01 allowed below therefore means that the push is cancelled before it moves the ball
        // noticeably.
        ball.Velocity = new Vector2(4f, 2f);
        level.Seconds(1f);

        Assert.True(ball.Velocity.Length() < 0.05f);
        Assert.Equal(resting.X, ball.Position.X, 0.01f);
    }

    /// <summary>A negative speed carries bodies along the belt's forward axis, which points left, and scrolls the other way.</summary>
    [Fact]
    public void A_belt_with_a_negative_speed_carries_the_other_way_and_scrolls_the_other_way()
    {
        UntilCarried("Ball 3", "Belt Left");
        var forward = level.Object("Belt Left/Drive").Transform.Forward;
        Assert.Equal(-1f, forward.X, 1e-5f);
        var rightBefore = TextureY("Belt Right");
        var leftBefore = TextureY("Belt Left");

        level.Frames(6);

        // The same factor of 15 applies: 0.15 × 15 = 2.25, to the left.
        Assert.Equal(-2.25f, Ball("Ball 3").Velocity.X, Tolerance);
        // The offset changes by minus the speed times the time, without the factor of 15: over six
        // frames −0.02 for the right belt and +0.015 for the left one.
        Assert.Equal(rightBefore - 0.2f * 6 / 60f, TextureY("Belt Right"), 1e-4f);
        Assert.Equal(leftBefore + 0.15f * 6 / 60f, TextureY("Belt Left"), 1e-4f);
    }

    [Fact]
    public void A_stopped_belt_leaves_its_texture_still()
    {
        level.Frames(1);
        var before = TextureY("Belt Stopped");

        level.Frames(30);

        Assert.Equal(before, TextureY("Belt Stopped"));
    }

    /// <summary>The animation runs at |speed| / 1.6 in the direction of the speed's sign while the belt runs, and rests while it is stopped.</summary>
    [Theory]
    [InlineData("Belt Right", true, 0.125f, 1f)]
    [InlineData("Belt Left", true, 0.09375f, -1f)]
    [InlineData("Belt Stopped", false, 0f, 1f)]
    public void The_animation_follows_the_belt_s_state_from_the_start(string belt, bool running, float rate, float direction)
    {
        level.Frames(1);
        var animator = level.Get<AnimationController>($"{belt}/Drive");
        var before = RollerDegrees(belt);
        level.Frames(1);

        Assert.Equal(running, Belt(belt).isActiveReact.Value);
        // 0.2 / 1.6 = 0.125 and 0.15 / 1.6 = 0.09375; a stopped belt has rate 0 whatever its
        // speed.
        Assert.Equal(rate, animator.Speed, 1e-6f);
        Assert.Equal(direction, animator.GetFloat(Conveour.DirectionParameter));
        // A positive direction turns the roller by negative degrees, which is clockwise, so the
        // signs must be opposite.
        var turned = RollerDegrees(belt) - before;
        if (running)
            Assert.True(Math.Sign(turned) == -Math.Sign(direction), $"the roller turned {turned} degrees");
        else
            Assert.Equal(0f, turned);
    }

    [Fact]
    public void Starting_and_stopping_a_belt_starts_and_stops_its_animation()
    {
        level.Frames(1);
        var belt = Belt("Belt Stopped");
        var animator = level.Get<AnimationController>("Belt Stopped/Drive");

        belt.Activate();
        // Read after Activate but before a frame runs, so the turn measured is due to the running
        // belt.
        var stopped = RollerDegrees("Belt Stopped");
        level.Frames(2);
        // A rate of 0.125 means that this belt's own speed is 0.2 in size; stopping had only
        // suspended it.
        Assert.Equal(0.125f, animator.Speed, 1e-6f);
        Assert.NotEqual(stopped, RollerDegrees("Belt Stopped"));

        belt.Activate();
        var resting = RollerDegrees("Belt Stopped");
        level.Frames(2);
        Assert.Equal(0f, animator.Speed);
        Assert.Equal(resting, RollerDegrees("Belt Stopped"));
    }

    [Fact]
    public void A_body_destroyed_on_a_belt_leaves_its_list()
    {
        level.Seconds(0.5f);
        var ball = Ball("Ball 4");
        Assert.Contains(ball, Belt("Belt Stopped").objects);

        level.World.Destroy(ball.SceneObject);
        // A few frames let the belt work through its list after the ball is gone; touching a
        // destroyed body would show up as an error line.
        level.Frames(3);

        Assert.DoesNotContain(ball, Belt("Belt Stopped").objects);
        Assert.Empty(level.LinesAt(LogLevel.Error));
    }
}
