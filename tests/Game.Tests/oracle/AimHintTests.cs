using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Runtime.Gameplay.Tests;
using Shatterball.Tools.Oracle;

namespace Runtime.Oracle.Tests;

/// <summary>
/// The graded hints on a shipped level, from the continuation the live solver found: H shows a cone at the next
/// shot's aim, again shows its line, and a third time the game plays the continuation in place with the player's
/// input locked, to the win it was found to be, as a demonstration that counts for nothing.
/// </summary>
public sealed class AimHintTests : IDisposable
{
    private static readonly TimeSpan Hang = TimeSpan.FromMinutes(3);

    // No time budget: the search ends when its beam is spent, the same on a busy machine as on an idle one.
    private readonly LiveOracle oracle = new(ContentRoot.BesideExecutable(), 2, Timeout.InfiniteTimeSpan, belowWindow: false);
    private readonly LevelPlayer player;

    public AimHintTests() => player = new LevelPlayer(levels: ["level_01"], oracle: oracle);

    public void Dispose()
    {
        player.Dispose();
        oracle.Dispose();
    }

    [Fact]
    public void Each_press_of_H_gives_the_next_grade_and_the_last_plays_the_win_in_place_with_input_locked()
    {
        var game = player.Game;
        var world = game.World;
        var solver = world.FindFirst<LiveSolver>()!;
        var hint = world.FindFirst<AimHint>()!;
        var shots = world.FindFirst<ShotPlayer>()!;
        player.StartPlay();
        Assert.True(solver.Search!.Wait(Hang), "the search from the start ends");
        var verdict = solver.Search.Verdict;
        Assert.Equal(OracleState.Winnable, verdict.State);

        PressH();
        Assert.Equal(AimHint.Cone, hint.Grade);
        var cone = world.FindAll<SpriteRenderer>().Single(r => r.SceneObject.Name == "Aim Hint Muzzle");
        Assert.True(cone.Enabled, "the cone is shown");
        Assert.Equal(verdict.Continuation[0].Aim, cone.Transform.Parent!.LocalRotation);

        PressH();
        Assert.Equal(AimHint.Line, hint.Grade);
        var line = world.FindAll<Quenby.TrajectoryRenderer>().Single(line => line.Transform.Parent == cone.Transform);
        Assert.True(line.IsVisible, "the line is shown");

        PressH();
        for (var frame = 0; frame < 600 && !shots.IsPlaying; frame++)
        {
            // A continuation found while the level still moved is searched for anew, a little ahead.
            if (solver.Search is { } search)
                search.Wait(Hang);
            game.Frames(1);
        }
        Assert.True(shots.IsPlaying, "the continuation plays");
        var played = solver.Search?.Verdict ?? verdict;
        var shown = player.Level;
        var calls = game.Advertising.Calls.Count;
        game.Frames(1);
        Assert.True(shown.IsDemonstration, "the game plays the rest of the attempt as a demonstration");
        Assert.True(shown.TouchController.IsLocked, "the player's input is locked meanwhile");
        Assert.False(cone.Enabled, "the cone makes way for the shots");
        // The solver does not judge the game's own play: its badge says nothing while the win is shown.
        var badge = world.FindFirst<UI.SolverBadge>()!;
        game.RunUntil(() =>
        {
            Assert.Null(solver.Search);
            Assert.False(badge.Panel.ActiveSelf, "the badge is hidden while the win is shown");
            return shown.IsCompleted;
        }, 40f, "the continuation wins the level");
        Assert.Equal(played.Stars, shown.StarsCollected);
        // No ghost of the hinted flight stays behind the shots.
        Assert.All(line.ActivePellets, pellet => Assert.Equal(0f, pellet.GetComponent<SpriteRenderer>()!.Color.A));

        // The win was shown, not played: no stars, no completion, no report of it, no result panel; the level starts
        // again for the player.
        game.RunUntil(() => game.ActiveLevel is { isStarted: true } again && again != shown, 10f, "the level again for the player");
        Assert.False(player.Level.IsDemonstration);
        Assert.False(player.Level.TouchController.IsLocked, "the player has the level back");
        Assert.False(world.FindFirst<UI.UiScreenGame>()!.CompletedScreen.ActiveSelf);
        var progress = game.GameManager.ProgressManager.Of(0);
        Assert.False(progress is { Completed: true }, "the shown win is no completion of the player's");
        Assert.Null(progress?.Stars);
        Assert.Equal(-1, game.GameManager.dataManager.Data.LastCompletedLevel);
        Assert.DoesNotContain(game.Advertising.Calls.Skip(calls), call => call.StartsWith("LevelCompleted") || call.StartsWith("LevelFailed") || call == "ShowRateApp");
    }

    [Fact]
    public void The_failure_panels_hint_tries_again_with_the_first_grade_from_the_start()
    {
        var world = player.Game.World;
        var hint = world.FindFirst<AimHint>()!;
        player.StartPlay();
        var failed = player.Level;

        world.FindFirst<UI.UiScreenGame>()!.FaildeScreen.Transform.Find("Card/UiButton_Hint")!.SceneObject.GetComponent<Engine.UI.Button>()!.Press();
        player.Game.RunUntil(() => player.Game.ActiveLevel is { isStarted: true } level && level != failed, 3f, "the level tried again");

        Assert.Equal(AimHint.Cone, hint.Grade);
        Assert.Empty(world.FindFirst<AttemptRecorder>()!.Shots);
    }

    private void PressH()
    {
        var keys = player.Game.World.Require<KeyInput>();
        keys.Press(Key.H);
        player.Game.Frames(1);
        keys.Release(Key.H);
        player.Game.Frames(1);
    }
}
