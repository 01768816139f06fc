/*
 * Checks when a level completes, fails or does neither, and what the screen, the saved record, the
 * advertising service and the haptics receive as a result. A test adjusts the layout if it needs
 * to, loads a level, starts it, then fires, breaks bottles or marks objects as resting, and steps
 * frames. Outcomes are mostly read from the calls recorded by the fixture's services. Layout
 * changes come before the level is loaded, and a level kept in a local variable is the old one
 * once a reload has replaced it.
 */
using Engine.Core;
using R3;
using Game.Tests;
using Runtime.Managers;

namespace Runtime.Gameplay.Controllers.Tests;

public class LevelControllerTests : IDisposable
{
    /// <summary>
    /// Two bottles, one independent ball and a single shot, so one fired ball is enough to use up
    /// the ammunition. It is not readonly because the hint tests replace it with a fixture that has
    /// more levels.
    /// </summary>
    private GameFixture game = new(layout: new LevelLayout(Bottles: 2, IndependentBalls: 1, AmmoDefault: 1));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so after a reload it gives the new level; tests that compare
    /// the two keep the first in a local.
    /// </summary>
    private LevelController Level => game.ActiveLevel!;

    /// <summary>
    /// Read from the stored preferences and not from the data in memory, so it shows only what has
    /// really been saved.
    /// </summary>
    private string StoredRecord => game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey);

    /// <summary>
    /// Marks every ball and bottle as resting without waiting for them to settle. It reaches only
    /// objects that exist at the time, so it is called after the shot has been fired.
    /// </summary>
    private void StopEverything()
    {
        foreach (var ball in game.Cannon.bullets)
            ball.isStopped = true;
        foreach (var bottle in game.Bottles)
            bottle.isStopped = true;
        foreach (var ball in game.IndependentBalls)
            ball.isStopped = true;
    }

    /// <summary>
    /// Keeps only the completion and failure calls, in order, so that other calls to the service do
    /// not disturb the comparison.
    /// </summary>
    private List<string> Outcomes() => game.Advertising.Calls.Where(call => call.StartsWith("LevelCompleted") || call.StartsWith("LevelFailed")).ToList();

    [Fact]
    public void TheCounterShowsZeroAfterInitAndTheLevelsShotsAfterStart()
    {
        game.Layout = game.Layout with { AmmoDefault = 3 };
        game.StartInLevel();
        Assert.Equal("0", game.ScreenGame.CannonCounterText.Text);

        Level.StartLevel();
        Assert.Equal("3", game.ScreenGame.CannonCounterText.Text);

        game.FireBall();
        Assert.Equal("2", game.ScreenGame.CannonCounterText.Text);
    }

    /// <summary>
    /// The last shot is gone and everything rests, so the level could also be judged failed; the
    /// pending completion has to win.
    /// </summary>
    [Fact]
    public void BreakingTheLastBottleWithTheLastShotCompletesOneAndAHalfSecondsLaterAndDoesNotFail()
    {
        // With level index 2 completed, the level that opens has index 3. It is saved as 3 but
        // reported as 4, since reported numbers start at one.
        game.StartInLevel(lastCompletedLevel: 2);
        Level.StartLevel();
        game.FireBall();
        game.Bottles[0].Crush();
        game.Step(30);

        game.Bottles[1].Crush();
        StopEverything();
        // One and a half seconds are 90 frames at sixty a second: nothing may happen in the first
        // 89, and the next one must complete the level.
        game.Step(89);
        Assert.Empty(Outcomes());
        Assert.False(game.ScreenGame.CompletedScreen.ActiveSelf);

        game.Step();
        Assert.Equal(["LevelCompleted 4 score 0"], Outcomes());
        Assert.True(game.ScreenGame.CompletedScreen.ActiveSelf);
        Assert.False(game.ScreenGame.FaildeScreen.ActiveSelf);
        Assert.False(game.ScreenGame.TopStarsPanel.SceneObject.ActiveSelf);
        Assert.False(game.ScreenGame.UiButton_RestartButton.SceneObject.ActiveSelf);
        Assert.StartsWith("""{"LastCompletedLevel":3,""", StoredRecord);

        // The condition still holds in every later frame, so this shows that the outcome is
        // reported once only.
        game.Step(300);
        Assert.Single(Outcomes());
    }

    [Theory]
    [InlineData("fired ball")]
    [InlineData("bottle")]
    [InlineData("independent ball")]
    public void WithNoShotLeftTheLevelFailsInTheFirstFrameInWhichEverythingRests(string stillMoving)
    {
        game.StartInLevel();
        Level.StartLevel();
        var ball = game.FireBall();
        StopEverything();
        // One object of each kind in turn is left moving while all others rest, which shows that
        // each kind alone holds the failure back.
        switch (stillMoving)
        {
            case "fired ball": ball.isStopped = false; break;
            case "bottle": game.Bottles[1].isStopped = false; break;
            default: game.IndependentBalls[0].isStopped = false; break;
        }
        game.Step(120);
        Assert.Empty(Outcomes());

        StopEverything();
        // A single frame is enough: once everything rests the failure comes without any delay,
        // unlike a completion.
        game.Step();

        Assert.Equal(["LevelFailed 1 score 0"], Outcomes());
        Assert.True(game.ScreenGame.FaildeScreen.ActiveSelf);
        Assert.False(game.ScreenGame.CompletedScreen.ActiveSelf);
        Assert.False(game.ScreenGame.TopStarsPanel.SceneObject.ActiveSelf);
        Assert.False(game.ScreenGame.UiButton_RestartButton.SceneObject.ActiveSelf);
        game.Step(60);
        Assert.Single(Outcomes());
    }

    [Fact]
    public void NothingFailsWhileAShotIsLeftOrBeforeTheFirstShot()
    {
        game.Layout = game.Layout with { AmmoDefault = 2 };
        game.StartInLevel();
        StopEverything();
        // Everything rests here but the level has not been started. The next block covers a
        // started level with no shot fired, then one with a shot still in hand.
        game.Step(60);

        Level.StartLevel();
        game.Step(60);
        game.FireBall();
        StopEverything();
        game.Step(180);

        Assert.Empty(Outcomes());
    }

    [Fact]
    public void ABrokenBottleNeedNotRestButAStandingOneMust()
    {
        game.StartInLevel();
        Level.StartLevel();
        game.FireBall();
        StopEverything();
        // Both bottles are marked as moving but only the first is broken. The failure waits for
        // the second alone, as resting it brings the failure in the next frame although the first
        // is still marked as moving.
        game.Bottles[0].isStopped = false;
        game.Bottles[0].Crush();
        game.Bottles[1].isStopped = false;
        game.Step(60);
        Assert.Empty(Outcomes());

        game.Bottles[1].isStopped = true;
        game.Step();
        Assert.Equal(["LevelFailed 1 score 0"], Outcomes());
    }

    [Fact]
    public void WithoutWaitingForBottlesAFailureComesFirstAndALaterBreakDoesNotTurnItIntoACompletion()
    {
        game.Layout = game.Layout with { DontCheckBottlesVelocity = true };
        game.StartInLevel();
        Level.StartLevel();
        game.FireBall();
        StopEverything();
        // Both bottles still move, which would normally hold the failure back; with the layout's
        // switch on, only the balls have to rest.
        foreach (var bottle in game.Bottles)
            bottle.isStopped = false;
        game.Step();
        Assert.Equal(["LevelFailed 1 score 0"], Outcomes());

        game.Bottles[0].Crush();
        game.Bottles[1].Crush();
        game.Step(180);

        // The breaks are still counted after the failure, but they bring no second outcome, and
        // the stored -1 shows that no level was saved as completed.
        Assert.Equal(2, Level.CrushedBottles.Value);
        Assert.Equal(["LevelFailed 1 score 0"], Outcomes());
        Assert.False(game.ScreenGame.CompletedScreen.ActiveSelf);
        Assert.StartsWith("""{"LastCompletedLevel":-1,""", StoredRecord);
    }

    [Fact]
    public void ALevelWithoutBottlesNeitherCompletesNorFails()
    {
        // With no bottles, zero broken out of zero must not count as a completion, and an empty
        // list with no shots left must not count as a failure either.
        game.Layout = game.Layout with { Bottles = 0 };
        game.StartInLevel();
        Level.StartLevel();
        game.FireBall();
        StopEverything();
        game.Step(300);

        Assert.Empty(Outcomes());
        Assert.False(game.ScreenGame.CompletedScreen.ActiveSelf);
        Assert.False(game.ScreenGame.FaildeScreen.ActiveSelf);
    }

    /// <summary>
    /// The expected lists hold every call from the start to the outcome, in order. A last completed
    /// index of 3 opens index 4, which is reported as level 5; -1 means that none is completed and
    /// opens level 1.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, new[] { "LevelStarted 5", "IsInterstitialAvailable ad_interstitial_levelStart", "ShowInterstitial ad_interstitial_levelStart", "LevelCompleted 5 score 2" })]
    [InlineData(-1, 1, true, new[] { "LevelStarted 1", "ShowRateApp", "LevelCompleted 1 score 1" })]
    [InlineData(0, 3, false, new[] { "LevelStarted 2", "LevelFailed 2 score 3" })]
    [InlineData(1, 0, false, new[] { "LevelStarted 3", "IsInterstitialAvailable ad_interstitial_levelStart", "ShowInterstitial ad_interstitial_levelStart", "LevelFailed 3 score 0" })]
    public void TheServiceHearsTheLevelNumberThePlayerSeesAndTheStarsAsTheScore(int lastCompleted, int stars, bool complete, string[] expected)
    {
        game.StartInLevel(lastCompleted);
        // Drops the calls made while loading, so the list begins with the start of the level.
        game.Advertising.Calls.Clear();
        Level.StartLevel();
        game.FireBall();
        for (var star = 0; star < stars; star++)
            game.World.Messages.Publish(new MessagePlayerGotStar());
        if (complete)
        {
            foreach (var bottle in game.Bottles)
                bottle.Crush();
        }
        StopEverything();
        // Two seconds cover the one and a half that a completion waits.
        game.StepSeconds(2f);

        Assert.Equal(expected, game.Advertising.Calls);
        // The markers light up as thresholds: two stars light the first, and three light both.
        Assert.Equal(stars >= 2, game.ScreenGame.Star_x2_Progress.ActiveSelf);
        Assert.Equal(stars >= 3, game.ScreenGame.Star_x3_Complete.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void TheStartInterstitialIsAskedForFromTheThirdLevelOnAtEveryStart(int levelIndex, bool asked)
    {
        // The level after the last completed one is opened, so passing the index less one opens
        // that index; index 0 passes -1.
        game.StartInLevel(levelIndex - 1);
        // No advertisement is available at the first start, so the service is asked but shows
        // nothing. At the second start it is asked again and shows one, which gives the two
        // questions and single showing expected below.
        game.Advertising.InterstitialAvailable = false;
        var first = Level;
        first.StartLevel();
        game.Advertising.InterstitialAvailable = true;
        game.GameManager.levelManager.ReloadActiveLevel(() => game.ActiveLevel!.StartLevel());
        // The old level may still be active for some frames after the reload is requested, so the
        // wait is for a started level that is not the first.
        game.RunUntil(() => game.ActiveLevel is { isStarted: true } retry && retry != first);

        var interstitials = game.Advertising.Calls.Where(call => call.Contains("Interstitial")).ToList();
        Assert.Equal(asked
            ? ["IsInterstitialAvailable ad_interstitial_levelStart", "IsInterstitialAvailable ad_interstitial_levelStart", "ShowInterstitial ad_interstitial_levelStart"]
            : [], interstitials);
    }

    [Theory]
    [InlineData(0, "Tutor_1")]
    [InlineData(1, "Tutor_2")]
    [InlineData(2, "Tutor_3")]
    [InlineData(5, null)]
    public void EachOfTheFirstThreeLevelsShowsItsHintOnceAndClearsItsFlag(int levelIndex, string? hint)
    {
        // The default fixture is disposed before it is replaced, since Dispose at the end of the
        // test reaches only the new one. Six levels are needed to open index 5.
        game.Dispose();
        game = new GameFixture(levelCount: 6);
        game.StartInLevel(levelIndex - 1);
        var screen = game.ScreenGame;
        var hints = new[] { screen.Tutor_1, screen.Tutor_2, screen.Tutor_3 };

        // Compares all three hints at once, so a wrong hint showing fails as well as a missing
        // one; a null name expects all of them hidden.
        Assert.Equal(hints.Select(h => h.Name == hint), hints.Select(h => h.ActiveSelf));
        var record = game.GameManager.dataManager.Data;
        // Only the flag of the level that was opened is cleared; the other two stay set for their
        // own levels.
        Assert.Equal([levelIndex != 0, levelIndex != 1, levelIndex != 2],
            [record.level_1_tutor_required, record.level_2_tutor_required, record.level_3_tutor_required]);
        // Only the first three levels have a hint to clear, and clearing it saves.
        Assert.Equal(hint is null ? $$"""{"LastCompletedLevel":{{levelIndex - 1}},"RulesAccepted":true}""" : record.ToJson(), StoredRecord);
    }

    [Fact]
    public void OnTheFirstLevelTheHintStaysForTheTapThatStartsPlayAndGoesAtTheNext()
    {
        game.StartInLevel();
        var touch = Level.TouchController;

        // The first tap is the one that starts play, so the hint must survive it. A drag does not
        // count either, and only the second tap hides it.
        touch.OnTapAction.Execute();
        Assert.True(game.ScreenGame.Tutor_1.ActiveSelf);
        touch.OnDragAction.Execute();
        Assert.True(game.ScreenGame.Tutor_1.ActiveSelf);

        touch.OnTapAction.Execute();
        Assert.False(game.ScreenGame.Tutor_1.ActiveSelf);
    }

    [Fact]
    public void OnTheSecondLevelTheFirstDragHidesTheHintAndALaterPlayKeepsItHiddenButStillSaves()
    {
        game.StartInLevel(0);
        Assert.True(game.ScreenGame.Tutor_2.ActiveSelf);
        // Here the gesture being taught is the drag, so a tap leaves the hint showing.
        Level.TouchController.OnTapAction.Execute();
        Assert.True(game.ScreenGame.Tutor_2.ActiveSelf);
        Level.TouchController.OnDragAction.Execute();
        Assert.False(game.ScreenGame.Tutor_2.ActiveSelf);

        var first = Level;
        game.GameManager.levelManager.ReloadActiveLevel();
        game.RunUntil(() => game.ActiveLevel is not null && game.ActiveLevel != first);
        Assert.False(game.ScreenGame.Tutor_2.ActiveSelf);
        var saves = 0;
        // Subscribed after the reload, so only saves caused by the two drags are counted: each
        // drag saves once, even with the hint already hidden.
        game.GameManager.dataManager.DataSaved.Subscribe(_ => saves++);
        Level.TouchController.OnDragAction.Execute();
        Level.TouchController.OnDragAction.Execute();

        Assert.Equal(2, saves);
        Assert.False(game.ScreenGame.Tutor_2.ActiveSelf);
    }

    [Fact]
    public void ACompletionStillPendingWhenTheLevelIsReplacedDoesNothing()
    {
        game.StartInLevel(1);
        Level.StartLevel();
        // Breaking every bottle begins the wait for the completion, and the reload comes before
        // any frame of it has run.
        foreach (var bottle in game.Bottles)
            bottle.Crush();
        var replaced = Level;

        game.GameManager.levelManager.ReloadActiveLevel(() => game.ActiveLevel!.StartLevel());
        // Three seconds is twice the wait, so a completion that outlived its level would have
        // shown by now, as a call, a panel or a higher stored index.
        game.StepSeconds(3f);

        Assert.True(replaced.IsDestroyed);
        Assert.NotSame(replaced, game.ActiveLevel);
        Assert.Empty(Outcomes());
        Assert.False(game.ScreenGame.CompletedScreen.ActiveSelf);
        Assert.StartsWith("""{"LastCompletedLevel":1,""", StoredRecord);
    }

    /// <summary>
    /// The calls are compared in order: the first level initialises the haptics, each of the two
    /// breaks gives one light impact if the setting is on, and the reload releases them and
    /// initialises them again.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Initialize", "LightImpact", "LightImpact", "Release", "Initialize" })]
    [InlineData(false, new[] { "Initialize", "Release", "Initialize" })]
    public void EachBreakVibratesLightlyWhenVibrationIsOn(bool vibration, string[] expected)
    {
        game.StoreRecord($$"""{"RulesAccepted":true,"EnableVibro":{{(vibration ? "true" : "false")}}}""");
        game.Advertising.IsInitialized = true;
        game.Start();
        game.RunUntil(() => game.ActiveLevel is not null);
        var first = Level;
        Level.StartLevel();
        foreach (var bottle in game.Bottles)
            bottle.Crush();

        game.GameManager.levelManager.ReloadActiveLevel();
        game.RunUntil(() => game.ActiveLevel is not null && game.ActiveLevel != first);

        Assert.Equal(expected, game.Haptics.Calls);
    }

    [Fact]
    public void TheFailureTestOfAStartedLevelAllocatesNothingFromFrameToFrame()
    {
        game.Layout = game.Layout with { Bottles = 12, IndependentBalls = 4, AmmoDefault = 2 };
        game.StartInLevel();
        Level.StartLevel();
        game.FireBall();
        game.FireBall();
        StopEverything();
        // The last ball still rolling makes every frame walk all three lists.
        game.IndependentBalls[^1].isStopped = false;
        // These frames run before measuring, so that allocations made only once after the shots
        // are not counted.
        game.Step(10);

        // Each measured run is 200 frames long, so even a small allocation in every frame would
        // add up and show.
        var allocated = SteadyState.LeastAllocated(5, () => game.Step(200));

        Assert.Equal(0, allocated);
        Assert.Empty(Outcomes());
    }

    [Theory]
    [InlineData(true, "vibro_on")]
    [InlineData(false, "vibro_off")]
    public void AStartPutsTheCounterOverTheCannonAndTheSwitchShowsTheSetting(bool vibration, string picture)
    {
        game.StoreRecord($$"""{"RulesAccepted":true,"EnableVibro":{{(vibration ? "true" : "false")}}}""");
        game.Advertising.IsInitialized = true;
        game.Start();
        game.RunUntil(() => game.ActiveLevel is not null);
        // The counter stays hidden while the level is only loaded, and starting the level reveals
        // it.
        Assert.False(game.ScreenGame.CannonCounter.SceneObject.ActiveSelf);

        Level.StartLevel();

        // 96 canvas pixels per world unit, the view's centre at the canvas centre (540, 960).
        var expected = new System.Numerics.Vector2(540f + GameFixture.CannonPosition.X * 96f, 960f + GameFixture.CannonPosition.Y * 96f);
        Assert.True(game.ScreenGame.CannonCounter.SceneObject.ActiveSelf);
        // Compared by distance with a small tolerance, because the position comes from
        // floating-point conversion between world and canvas.
        Assert.True(System.Numerics.Vector2.Distance(expected, game.ScreenGame.CannonCounter.Position) < 0.01f, $"{game.ScreenGame.CannonCounter.Position}");
        Assert.Equal(picture, game.ScreenGame.UiButton_SwitchVibro.GetComponent<Engine.UI.Image>()!.OverrideSprite!.Name);
    }

    [Fact]
    public void ALevelWithoutShotsDoesNotFailBeforeAnythingWasFired()
    {
        // The ammunition is at zero from the start, so an empty count alone must not fail the
        // level; at least one ball has to have been fired.
        game.Layout = game.Layout with { AmmoDefault = 0 };
        game.StartInLevel();
        Level.StartLevel();
        StopEverything();
        game.Step(180);

        Assert.Empty(Outcomes());
    }

    [Theory]
    [InlineData(1, "A bottle is still standing.")]
    [InlineData(2, "2 bottles are still standing.")]
    public void TheFailurePanelSaysHowManyBottlesStillStand(int standing, string firstLine)
    {
        game.StartInLevel();
        Level.StartLevel();
        game.FireBall();
        // Two bottles are laid out, so breaking one leaves one standing and the text has to use
        // its singular form.
        if (standing == 1)
            game.Bottles[0].Crush();
        game.Step(2);
        StopEverything();
        game.Step();

        Assert.True(game.ScreenGame.FaildeScreen.ActiveSelf);
        // Only the first line is compared, so the rest of the panel's text can change freely.
        Assert.Equal(firstLine, game.ScreenGame.FailureText.Text.Split('\n')[0]);
    }

    [Fact]
    public void ALevelWhoseCannonHasNoCounterAnchorIsReportedWithItsSceneAndStartsWithoutTheCounter()
    {
        game.Layout = game.Layout with { CounterAnchor = false };
        game.StartInLevel();

        // Loading has to report the missing anchor exactly once, naming both the field and the
        // scene, so the faulty level can be found.
        var error = Assert.Single(game.LinesAt(LogLevel.Error));
        Assert.Contains("UICounterAnchor", error);
        Assert.Contains("'Level scene 1'", error);
        // Starting must not throw without an anchor; the counter, which has nowhere to be placed,
        // simply stays hidden.
        Level.StartLevel();
        Assert.False(game.ScreenGame.CannonCounter.SceneObject.ActiveSelf);
    }

    /// <summary>Each of the first three levels shows its hint on its first play only: not again on a replay, nor at its gestures.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AHintComesOnTheFirstPlayOnlyAndNotAtALaterPlayOrGesture(int levelIndex)
    {
        game.Dispose();
        game = new GameFixture(levelCount: 3);
        game.StartInLevel(levelIndex - 1);
        // The array's order matches the level index, so each case picks the hint that belongs to
        // its own level.
        var hint = new[] { game.ScreenGame.Tutor_1, game.ScreenGame.Tutor_2, game.ScreenGame.Tutor_3 }[levelIndex];
        Assert.True(hint.ActiveSelf);

        var first = Level;
        game.GameManager.levelManager.ReloadActiveLevel();
        game.RunUntil(() => game.ActiveLevel is not null && game.ActiveLevel != first);
        var touch = Level.TouchController;
        // The first entry is taken before any gesture, so a hint that comes back on loading is
        // caught as well as one brought back by a tap or a drag.
        var shown = new List<bool> { hint.ActiveSelf };
        foreach (var gesture in new[] { touch.OnTapAction, touch.OnDragAction, touch.OnTapAction, touch.OnDragAction })
        {
            gesture.Execute();
            shown.Add(hint.ActiveSelf);
        }

        Assert.All(shown, Assert.False);
    }
}
