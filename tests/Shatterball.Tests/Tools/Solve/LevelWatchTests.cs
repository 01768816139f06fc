using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Runtime.Oracle;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Solve;

namespace Shatterball.Tests.Tools.Solve;

public sealed class LevelWatchTests(SolverLevels levels) : IClassFixture<SolverLevels>
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_shot_fired_in_any_frame_of_the_physics_step_is_watched_until_its_ball_has_gone(int delay)
    {
        // Frames of 1/60 s and physics steps of 1/50 s: one frame in six has no step, and a ball fired in it is not
        // yet in the physics when the frame ends. The shot comes when everything else has long been in place.
        using var play = new LevelPlay(levels.Content, 0);
        var fire = Gesture.Tap(Finger.FirstFrame + 2 * LevelWatch.StillFrames + delay, Finger.Home);
        play.Pointer.Add(Gesture.Tap(Finger.FirstFrame, Finger.Home));
        play.Pointer.Add(fire);
        Assert.True(play.RunUntilArrived());
        var watch = new LevelWatch(play);
        var quietSince = -1;
        while (play.Frame < fire.EndFrame + Solver.ShotFrames && quietSince < 0)
        {
            play.Step();
            watch.Observe();
            if (play.Frame >= fire.EndFrame && watch.IsQuiet)
                quietSince = play.Frame;
        }

        Assert.Equal(1, play.ShotsUsed);
        Assert.True(watch.IsAtRest);
        // Straight ahead the ball misses the switch zone and leaves the view low on the right, and nothing else moves.
        Assert.Equal(1, play.BottlesLeft);
        Assert.InRange(quietSince - fire.EndFrame, LevelWatch.StillFrames, Solver.ShotFrames / 2);
        Assert.True(play.Cannon.bullets[0].Transform.Position.Y < -Camera.DefaultOrthographicSize, $"the ball is still at {play.Cannon.bullets[0].Transform.Position}");
    }

    [Fact]
    public void A_bottle_left_swinging_on_its_rope_lets_the_level_rest_within_two_windows_of_its_swing()
    {
        using var play = Arrived(1);
        var bottle = play.Bottles[0].GetComponent<RigidBody2D>()!;
        bottle.Velocity = new Vector2(1.5f, 0f);
        var watch = new LevelWatch(play);

        var quietAt = StepUntilQuiet(play, watch, 4 * LevelWatch.SteadyFrames);
        // Quiet, but not at rest: a shot fired later meets the bottle elsewhere on its swing.
        var atRest = watch.IsAtRest;
        var fastest = 0f;
        for (var i = 0; i < LevelWatch.SteadyFrames; i++)
        {
            play.Step();
            fastest = MathF.Max(fastest, bottle.Velocity.Length());
        }

        Assert.InRange(quietAt, 2 * LevelWatch.SteadyFrames, 3 * LevelWatch.SteadyFrames);
        Assert.False(atRest);
        // Still swinging faster than the bottle's own rest speed, and whole.
        Assert.True(fastest > 0.5f, $"the bottle swings at {fastest} units a second at most");
        Assert.Equal(1, play.BottlesLeft);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1.5f)]
    public void A_ball_rolling_along_a_floor_keeps_the_level_awake_until_it_stops_or_falls_out_of_the_view(float speed)
    {
        using var play = Arrived(1);
        var ball = play.World.FindFirst<BulletIndependent>()!.GetComponent<RigidBody2D>()!;
        ball.Velocity = new Vector2(speed, 0f);
        var watch = new LevelWatch(play);

        var quietAt = StepUntilQuiet(play, watch, 3 * Solver.ShotFrames);

        Assert.True(quietAt > 0, "the level never came to rest");
        Assert.True(ball.Position.Y < -Camera.DefaultOrthographicSize || ball.Velocity.Length() < 0.1f, $"quiet with the ball at {ball.Position} rolling at {ball.Velocity.Length()} units a second");
    }

    private LevelPlay Arrived(int levelIndex)
    {
        var play = new LevelPlay(levels.Content, levelIndex);
        Assert.True(play.RunUntilArrived());
        return play;
    }

    /// <summary>Frames stepped until the watch first says quiet; −1 if it does not within <paramref name="limit"/>.</summary>
    private static int StepUntilQuiet(LevelPlay play, LevelWatch watch, int limit)
    {
        for (var frame = 1; frame <= limit; frame++)
        {
            play.Step();
            watch.Observe();
            if (watch.IsQuiet)
                return frame;
        }
        return -1;
    }
}
