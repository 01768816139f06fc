using Runtime.Oracle;
using Shatterball.Tools;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Solve;
using Shatterball.Tools.Verify;

namespace Shatterball.Tests.Tools.Solve;

public sealed class SolverTests(SolverLevels levels) : IClassFixture<SolverLevels>
{
    [Fact]
    public void A_win_that_comes_long_after_everything_reports_rest_is_found_with_one_shot_and_written_as_verify_replays_it()
    {
        var output = new StringWriter();

        var exit = SolveCommand.Run(levels.Content, 0, ParallelRunner.DefaultThreads, new ToolOutput(output));

        Assert.True(exit == 0, output.ToString());
        var solution = Recording.Read(levels.Content, Recording.SolutionPath(SolverLevels.LateWin));
        var verdict = VerifyCommand.Verify(levels.Content, 0, SolverLevels.LateWin);
        Assert.True(verdict.Passed, VerifyCommand.Line(verdict));
        var outcome = verdict.Outcome!;
        Assert.Equal((1, solution.Stars), (outcome.ShotsUsed, outcome.Stars));
        // The box's wait and slide and the completion's 1.5 s all come after the shot, so the win does too.
        var fired = solution.Gestures[^1].EndFrame;
        Assert.InRange(outcome.LevelFrame - fired, (SolverLevels.BoxWaitSeconds + SolverLevels.BoxSlideSeconds + 1.5f) * 60f, Solver.ShotFrames);
    }

    [Fact]
    public void The_search_finds_the_same_line_on_one_thread_as_on_every_core_with_the_idle_cores_playing_ahead()
    {
        // On every core the finer aims are foreseen from the aims played so far and played while the last aims play.
        var lines = new[] { 1, ParallelRunner.DefaultThreads }.Select(threads =>
        {
            var trials = new GestureTrials(levels.Content, 0, threads);
            var solver = new Solver(trials);
            var best = solver.Solve(trials.Start, new ToolOutput(TextWriter.Null));
            return (Line: new Recording(SolverLevels.LateWin, best!.Stars, best.Gestures, []).Format(), solver.Plays, solver.SimulatedSeconds);
        }).ToList();

        Assert.Equal(lines[0], lines[1]);
    }
}
