using Engine.Rendering;
using Shatterball.Tools;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Solve;
using Shatterball.Tools.Verify;

namespace Shatterball.Tests.Tools.Solve;

public sealed class SolverTests(LateWinLevel level) : IClassFixture<LateWinLevel>
{
    [Fact]
    public void A_win_that_comes_long_after_everything_reports_rest_is_found_with_one_shot_and_written_as_verify_replays_it()
    {
        var output = new StringWriter();

        var exit = SolveCommand.Run(level.Content, 0, ParallelRunner.DefaultThreads, output);

        Assert.True(exit == 0, output.ToString());
        var solution = Solution.Read(level.Content, Solution.PathOf(0));
        var verdict = VerifyCommand.Verify(level.Content, 0, LateWinLevel.Scene);
        Assert.True(verdict.Passed, VerifyCommand.Line(verdict));
        var outcome = verdict.Outcome!;
        Assert.Equal((1, solution.Stars), (outcome.ShotsUsed, outcome.Stars));
        // The box's wait and slide and the completion's 1.5 s all come after the shot, so the win does too.
        var fired = solution.Gestures[^1].EndFrame;
        Assert.InRange(outcome.LevelFrame - fired, (LateWinLevel.BoxWaitSeconds + LateWinLevel.BoxSlideSeconds + 1.5f) * 60f, Solver.ShotFrames);
    }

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
        using var play = new LevelPlay(level.Content, 0);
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
        // Straight ahead the ball misses the switch zone and leaves the view low on the right, and nothing else moves.
        Assert.Equal(1, play.BottlesLeft);
        Assert.InRange(quietSince - fire.EndFrame, LevelWatch.StillFrames, Solver.ShotFrames / 2);
        Assert.True(play.Cannon.bullets[0].Transform.Position.Y < -Camera.DefaultOrthographicSize, $"the ball is still at {play.Cannon.bullets[0].Transform.Position}");
    }
}
