using Engine.Content;
using Engine.Physics2D;
using Runtime.Gameplay.Tests;
using Shatterball.Tools.Oracle;

namespace Runtime.Oracle.Tests;

/// <summary>
/// The live solver beside a player: it searches from the level's arrival and after each shot has settled, in
/// worlds of its own, and each of a shot, a restart and quitting cancels its search within the frame.
/// </summary>
public sealed class LiveSolverTests : IDisposable
{
    private static readonly TimeSpan Hang = TimeSpan.FromMinutes(3);

    // No time budget: the search ends when its beam is spent, the same on a busy machine as on an idle one.
    private readonly LiveOracle oracle = new(ContentRoot.BesideExecutable(), 2, Timeout.InfiniteTimeSpan, belowWindow: false);
    private LevelPlayer player = null!;

    public void Dispose()
    {
        player.Dispose();
        oracle.Dispose();
    }

    private LiveSolver Solver => player.Game.World.FindFirst<LiveSolver>()!;

    [Fact]
    public void The_search_from_the_arrival_finds_the_level_winnable_while_the_players_world_stands_still()
    {
        player = new LevelPlayer(levels: ["level_01"], oracle: oracle);
        player.Game.Frames(1);
        var search = Solver.Search!;
        var frame = player.Game.World.Time.FrameCount;
        var bodies = player.Game.World.FindAll<RigidBody2D>().Select(body => (body, body.Position, body.Velocity)).ToList();

        Assert.True(search.Wait(Hang), "the search ends");

        Assert.Equal((OracleState.Winnable, 3, 3), (search.Verdict.State, search.Verdict.Stars, search.Verdict.ShotsLeft));
        Assert.NotEmpty(search.Verdict.Continuation);
        Assert.Equal(frame, player.Game.World.Time.FrameCount);
        Assert.All(bodies, entry => Assert.Equal((entry.Position, entry.Velocity), (entry.body.Position, entry.body.Velocity)));
    }

    [Fact]
    public void A_shot_a_restart_and_quitting_each_cancel_the_search_within_the_frame()
    {
        // A level that its first shot, straight ahead, does not win.
        player = new LevelPlayer(levels: ["level_05"], oracle: oracle);
        player.StartPlay();
        var atArrival = Solver.Search!;
        player.Tap();
        Assert.True(atArrival.IsCancelled, "the shot cancels the search");
        Assert.Null(Solver.Search);

        player.Game.RunUntil(() => Solver.Search is not null, 10f, "a search once the shot has settled");
        var afterTheShot = Solver.Search!;
        Assert.Single(afterTheShot.Query.Shots);
        player.Game.World.FindFirst<UI.UiScreenGame>()!.UiButton_RestartButton.Press();
        player.Game.Frames(1);
        Assert.True(afterTheShot.IsCancelled, "the restart cancels the search");
        Assert.Null(Solver.Search);

        player.Game.RunUntil(() => Solver.Search is not null, 5f, "a search from the restarted level's arrival");
        var restarted = Solver.Search!;
        Assert.Empty(restarted.Query.Shots);
        player.Game.World.Quit();
        Assert.True(restarted.IsCancelled, "quitting cancels the search");
        // Every cancelled search lets go of its threads; a hang here would be a search that does not stop.
        oracle.WaitForCancelled();
    }
}
