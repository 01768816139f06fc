/*
 * Drives the shipped game into a failure on level 4, then checks what the failure panel offers and
 * what its two buttons lead to. FailedAt builds the game from a written progress record, fails the
 * level once more and keeps the game in a field for Dispose. The tests press a button on that
 * panel and run until a level other than the one they hold is playing. Level ids and
 * ProgressManager indices count from zero, so id 3, the record key level_04 and the reported
 * "LevelStarted 4" are one and the same level.
 */
using Engine.Core;
using Engine.Storage;
using Runtime.Managers;
using Runtime.Oracle;

namespace UI.Tests;

/// <summary>
/// The help a stuck player is offered on the failure panel of the shipped game: after two failed attempts "Show me",
/// after three "Skip" too. Level 4 is played, which no straight shot wins.
/// </summary>
public sealed class StuckHelpTests : IDisposable
{
    private ShippedGame? game;

    public void Dispose() => game?.Dispose();

    private ShippedGame FailedAt(int earlierFailures)
    {
        // The record is seeded one failure short of the count under test, because FailTheLevel
        // adds the last one: FailedAt(1) ends with two failures, which is when "Show me" appears.
        game = new ShippedGame(lastCompletedLevel: 2, progress: "{\"Levels\":{\"level_04\":{\"Attempts\":" + earlierFailures + ",\"Failures\":" + earlierFailures + "}}}");
        game.FailTheLevel();
        return game;
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(7, true, true)]
    public void ShowMeComesAfterTheSecondFailureAndSkipAfterTheThird(int earlierFailures, bool showMe, bool skip)
    {
        var failed = FailedAt(earlierFailures);
        var screen = failed.Screen;

        Assert.Equal(earlierFailures + 1, failed.Manager.ProgressManager.Of(3)!.Failures);
        Assert.Equal(showMe || skip, screen.FailureHelp!.ActiveSelf);
        Assert.Equal(showMe, screen.UiButton_ShowMe!.SceneObject.ActiveSelf);
        Assert.Equal(skip, screen.UiButton_Skip!.SceneObject.ActiveSelf);
        // One button stands in the middle of the help card, two beside each other.
        if (showMe)
            Assert.Equal(skip ? -1 : 0, Math.Sign(RectX(screen.UiButton_ShowMe)));
    }

    private static float RectX(Engine.Core.Component button) => Engine.UI.RectTransform.On(button.SceneObject).AnchoredPosition.X;

    [Fact]
    public void ShowMePlaysTheSolutionLockedWithTheGhostPointerWinsAndThenRestartsTheLevelForThePlayerCountingNothing()
    {
        var failed = FailedAt(1);
        var progressBefore = failed.Manager.ProgressManager.Progress.ToJson();
        // Held so that the wait after the press can tell the demonstration's level from the failed
        // one.
        var failedLevel = failed.Level;
        // Marks how many calls were logged up to the failure, so that the check at the end sees
        // just the later ones.
        var calls = failed.Game.Advertising.Calls.Count;

        failed.Press(failed.Screen.UiButton_ShowMe!);
        var shown = failed.RunUntilAnotherLevelPlays(failedLevel);

        Assert.True(shown.IsDemonstration);
        var demonstration = failed.Game.World.FindFirst<LevelDemonstration>()!;
        var ghost = failed.Game.World.FindFirst<GhostPointer>()!;
        var solution = Recording.Read(failed.Game.Session.Content, Recording.SolutionPath("level_04"));
        var shotPlayer = failed.Game.World.FindFirst<ShotPlayer>()!;
        var handSeen = 0;
        var ringsSeen = 0;
        var wasRing = false;
        var playerTapsFired = false;
        // The checks sit inside the condition, so they are repeated at each evaluation until the
        // level is completed, not made once at its end.
        failed.Game.RunUntil(() =>
        {
            Assert.True(shown.TouchController.IsLocked, "the player's input is locked while the level plays itself");
            Assert.True(demonstration.Caption!.ActiveSelf);
            if (ghost.Hand.SceneObject.ActiveInHierarchy)
                handSeen++;
            var ring = ghost.Ring.SceneObject.ActiveInHierarchy;
            // Counts the ring's appearances and not its frames: a ring seen for ten frames in a
            // row adds one, which lets the total be compared with the number of shots.
            if (ring && !wasRing)
                ringsSeen++;
            wasRing = ring;
            // A tap of the player's meanwhile fires nothing.
            if (!playerTapsFired && shotPlayer.Fired == 1)
            {
                // Without this flag the tap would be repeated for as long as Fired stays at one.
                playerTapsFired = true;
                failed.Game.Tap(ShippedGame.OverTheLevel);
            }
            return shown.IsCompleted;
        }, 60f, "the level is won by its solution");

        // One bullet more than the solution has shots would mean that the player's tap had fired.
        Assert.Equal(solution.Shots.Count, failed.Game.World.FindFirst<CannonController>()!.bullets.Count);
        Assert.Equal(solution.Shots.Count, ringsSeen);
        Assert.True(handSeen > 30, $"the ghost pointer was seen in {handSeen} frames");
        Assert.Equal(solution.Stars, shown.StarsCollected);
        Assert.False(failed.Screen.CompletedScreen.ActiveSelf);

        var again = failed.RunUntilAnotherLevelPlays(shown);
        failed.Game.Seconds(1f);

        Assert.Equal(3, again.Id);
        Assert.False(again.IsDemonstration);
        Assert.False(again.TouchController.IsLocked);
        Assert.False(demonstration.Caption!.ActiveSelf);
        Assert.False(ghost.Hand.SceneObject.ActiveInHierarchy);
        // The shown attempt is nobody's: no completion, no start or failure counted, nothing reported but the player's restart.
        Assert.Equal(2, failed.Manager.dataManager.Data.LastCompletedLevel);
        var level = failed.Manager.ProgressManager.Of(3)!;
        // Seeded with one attempt and one failure, the level was failed once and then restarted: 1
        // + 1 + 1 attempts and 1 + 1 failures. A counted demonstration would make it four
        // attempts.
        Assert.Equal((false, 3, 2), (level.Completed, level.Attempts, level.Failures));
        Assert.Equal(["LevelStarted 4", "IsInterstitialAvailable ad_interstitial_levelStart", "ShowInterstitial ad_interstitial_levelStart"], failed.Game.Advertising.Calls.Skip(calls));
        // The record has changed since the failure because the restart counts as the player's
        // third attempt.
        Assert.NotEqual(progressBefore, failed.Manager.ProgressManager.Progress.ToJson());
        Assert.Equal(ShippedGame.SixKeys, failed.RecordKeys());
    }

    [Fact]
    public void SkipOpensTheNextLevelWithoutCompletingTheSkippedOneWhichStaysOpenAndMarked()
    {
        var failed = FailedAt(2);
        var skipped = failed.Level;

        failed.Press(failed.Screen.UiButton_Skip!);
        var next = failed.RunUntilAnotherLevelPlays(skipped);

        Assert.Equal(4, next.Id);
        Assert.False(next.IsDemonstration);
        var progress = failed.Manager.ProgressManager;
        Assert.Equal((false, true), (progress.Of(3)!.Completed, progress.Of(3)!.Skipped));
        Assert.True(progress.IsOpen(3));
        Assert.True(progress.IsOpen(4));
        // Skipping opens exactly one level further: index 4 follows the skipped 3, while 5 still
        // waits for 4.
        Assert.False(progress.IsOpen(5));
        Assert.Equal(2, failed.Manager.dataManager.Data.LastCompletedLevel);
        Assert.DoesNotContain(failed.Game.Advertising.Calls, call => call.StartsWith("LevelCompleted"));
        // A second store over the same data folder reads what was really written, not what the
        // running game holds in memory.
        var stored = new PreferencesStore(failed.Game.DataFolder, new EngineLog()).GetString(ProgressManager.ProgressKey);
        // The match needs Skipped to be the first property written for the level, with another one
        // after it, so a new property order breaks it.
        Assert.Contains("\"level_04\":{\"Skipped\":true,", stored);

        failed.Levels.Open();
        failed.Game.Frames(2);
        Assert.True(failed.Levels.Tiles[3].SkippedMark.ActiveSelf);
        Assert.True(failed.Levels.Tiles[3].UiButton_Tile.Interactable);
        Assert.Equal(ShippedGame.SixKeys, failed.RecordKeys());
    }
}
