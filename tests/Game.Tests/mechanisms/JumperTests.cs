using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics2D;

namespace Mechanisms.Tests;

/// <summary>The pads of the pad test level, launching with an impulse of 15 on balls of 1 kg.</summary>
public class JumperTests : IDisposable
{
    private const float JumpForce = 15f;

    private readonly MechanismLevel level = new("mechanism_pad");

    public void Dispose() => level.Dispose();

    /// <summary>Plays <paramref name="seconds"/> and lists, for each body, the frames in which its velocity jumped by more than gravity could give.</summary>
    private Dictionary<string, List<(int Frame, Vector2 Change)>> Launches(float seconds, params string[] bodies)
    {
        var launches = bodies.ToDictionary(name => name, _ => new List<(int, Vector2)>());
        var before = bodies.Select(name => level.Get<RigidBody2D>(name).Velocity).ToArray();
        for (var frame = 0; frame < seconds * 60f; frame++)
        {
            level.Frames(1);
            for (var i = 0; i < bodies.Length; i++)
            {
                var now = level.Get<RigidBody2D>(bodies[i]).Velocity;
                if ((now - before[i]).Length() > JumpForce * 0.5f)
                    launches[bodies[i]].Add((frame, now - before[i]));
                before[i] = now;
            }
        }
        return launches;
    }

    [Fact]
    public void Two_balls_entering_in_the_same_physics_step_are_each_launched_once()
    {
        var launches = Launches(2f, "Ball 1", "Ball 2");

        var first = Assert.Single(launches["Ball 1"]);
        var second = Assert.Single(launches["Ball 2"]);
        Assert.Equal(first.Frame, second.Frame);
        Assert.All(new[] { first.Change, second.Change }, change => Assert.Equal(JumpForce, change.Y, 0.5f));
    }

    [Fact]
    public void A_bottle_standing_in_a_pad_s_zone_is_not_launched_and_the_pad_does_not_spring()
    {
        var pad = level.Get<AnimationController>("Pad Middle");
        var states = new HashSet<string?>();

        for (var i = 0; i < 4; i++)
        {
            Assert.Empty(Launches(0.5f, "Bottle")["Bottle"]);
            states.Add(pad.CurrentState);
        }

        Assert.Equal(["Idle"], states);
        Assert.True(level.Get<BoxCollider2D>("Pad Middle").OverlapPoint(level.Get<RigidBody2D>("Bottle").Position + new Vector2(0f, 0.2f)), "the bottle stands in the pad's zone");
        Assert.False(level.Get<BottleController>("Bottle").isBroken);
    }

    [Fact]
    public void A_tilted_pad_launches_along_its_own_up_axis()
    {
        var up = level.Object("Pad Tilted").Transform.Up;

        var launch = Assert.Single(Launches(1.5f, "Ball 3")["Ball 3"]);

        // The step's gravity and the ball's landing bend the change a little from the pad's axis.
        Assert.True(Vector2.Dot(Vector2.Normalize(launch.Change), Vector2.Normalize(new Vector2(up.X, up.Y))) > 0.98f);
    }

    /// <summary>Activated through a switch's wiring no ball is stored: the plate springs and nothing is launched.</summary>
    [Fact]
    public void An_activation_without_an_entering_ball_only_plays_the_spring()
    {
        level.Frames(1);
        var pad = level.Get<Jumper>("Pad Left");

        pad.Activate();
        var launches = Launches(0.3f, "Ball 1", "Ball 2", "Ball 3");

        Assert.Equal("Spring", level.Get<AnimationController>("Pad Left").CurrentState);
        Assert.All(launches.Values, Assert.Empty);
    }
}
