/*
 * Presses the game screen's buttons in a fixture game and checks what follows for the active
 * level, the result panels, the stars and the vibration setting. Play brings the game to a started
 * first level, and RecordLevels then logs the changes of the active level. A level button first
 * closes the curtain for about a second and changes the level only after that, so the tests step
 * past the fade before they look at the result.
 */
using Engine.Core;
using Engine.UI;
using Game.Tests;
using R3;
using Runtime.Managers;

namespace UI.Tests;

/// <summary>The game screen's buttons, the clearing of stars and panels, and the vibration switch's picture.</summary>
public sealed class UiScreenGameTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private UiScreenGame Screen => game.ScreenGame;

    private LevelManager Levels => game.GameManager.levelManager;

    /// <summary>Starts a run in the first level and starts play, as the menu's first tap does.</summary>
    private void Play()
    {
        game.StartInLevel();
        game.ActiveLevel!.TouchController.OnPointerClick(default);
        Assert.True(game.ActiveLevel.isStarted);
        // A screen whose set-up failed would only have left a line in the log.
        Assert.Empty(game.LinesAt(LogLevel.Error));
    }

    private List<int?> RecordLevels()
    {
        // Logs the id of an arriving level and null for one that goes, leaving out the level
        // active at the time of the call. A change from the first level to the second reads [null,
        // 1].
        var seen = new List<int?>();
        Levels.ActiveLevel.Skip(1).Subscribe(level => seen.Add(level?.Id));
        return seen;
    }

    [Fact]
    public void TheNextLevelButtonChangesTheLevelBehindTheCurtainAndStartsTheNewOne()
    {
        Play();
        // The panel and the two widgets are put into the opposite of the state expected at the
        // end, so that the reset has something to do.
        Screen.CompletedScreen.SetActive(true);
        Screen.TopStarsPanel.SceneObject.SetActive(false);
        Screen.UiButton_RestartButton.SceneObject.SetActive(false);
        var seen = RecordLevels();

        Screen.UiButton_NextLevelButton.OnClick.Execute();
        // Just short of the one-second fade: the curtain is not yet closed, so neither panel nor
        // level may have changed.
        game.StepSeconds(0.9f);
        Assert.True(Screen.CompletedScreen.ActiveSelf);
        Assert.Empty(seen);
        game.StepSeconds(2f);

        Assert.Equal([null, 1], seen);
        Assert.True(game.ActiveLevel!.isStarted);
        Assert.False(Screen.CompletedScreen.ActiveSelf);
        Assert.True(Screen.TopStarsPanel.SceneObject.ActiveSelf);
        Assert.True(Screen.UiButton_RestartButton.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(nameof(UiScreenGame.UiButton_RetryButton))]
    [InlineData(nameof(UiScreenGame.UiButton_RetryButton_OnComplete))]
    [InlineData(nameof(UiScreenGame.UiButton_RestartButton))]
    public void EveryRetryButtonReplaysTheSameLevelFreshAndStartsIt(string button)
    {
        // The cases name the buttons by field, and GetField finds public fields only: a button
        // turned into a property would end this test in a null reference.
        Play();
        var first = game.ActiveLevel;
        var seen = RecordLevels();

        ((Button)typeof(UiScreenGame).GetField(button)!.GetValue(Screen)!).OnClick.Execute();
        game.StepSeconds(3f);

        Assert.Equal([null, 0], seen);
        // The id is the same but the object is not, so the level was loaded anew and not merely
        // reset.
        Assert.NotSame(first, game.ActiveLevel);
        Assert.True(game.ActiveLevel!.isStarted);
    }

    [Fact]
    public void ARetryClickFollowedWithinTheFadeByANextLevelClickGivesTheNextLevelOnly()
    {
        Play();
        var seen = RecordLevels();

        Screen.UiButton_RetryButton_OnComplete.OnClick.Execute();
        // The retry's fade-in is still running, so the next click's fade-in replaces it together
        // with its continuation. Were both kept, the list would also show level 0 arriving again.
        game.StepSeconds(0.5f);
        Screen.UiButton_NextLevelButton.OnClick.Execute();
        game.StepSeconds(4f);

        Assert.Equal([null, 1], seen);
        Assert.True(game.ActiveLevel!.isStarted);
    }

    [Fact]
    public void AContinuationThatFindsNoLevelActiveDoesNothing()
    {
        Play();
        // Hidden as a marker: a level change by button shows it again, so it stays hidden only if
        // the continuation did nothing.
        Screen.UiButton_RestartButton.SceneObject.SetActive(false);
        Levels.UnloadLevel(game.ActiveLevel!.Id);
        game.RunUntil(() => game.ActiveLevel is null);
        // Past the fade-out that the level's going starts, so that the click's fade-in is the last and runs to its end.
        game.Step(3);

        Screen.UiButton_NextLevelButton.OnClick.Execute();
        game.StepSeconds(3f);

        Assert.Null(game.ActiveLevel);
        // No level scene was loaded beside the one that remains.
        Assert.Single(game.World.Scenes.Loaded);
        Assert.False(Screen.UiButton_RestartButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EveryChangeOfTheActiveLevelClearsTheStarsAndBothResultPanels()
    {
        Play();
        Screen.SetStar(3);
        Screen.CompletedScreen.SetActive(true);
        Screen.FaildeScreen.SetActive(true);

        Levels.ReloadActiveLevel();
        // Stops as soon as the old level is gone, so the clearing is tied to its going and not to
        // the arrival of the new one.
        game.RunUntil(() => game.ActiveLevel is null);

        SceneObject[] cleared = [Screen.Star_x1_Progress, Screen.Star_x2_Progress, Screen.Star_x3_Progress,
            Screen.Star_x1_Complete, Screen.Star_x2_Complete, Screen.Star_x3_Complete, Screen.FaildeScreen, Screen.CompletedScreen];
        Assert.All(cleared, widget => Assert.False(widget.ActiveSelf));
    }

    [Theory]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { 1, 2, 3 }, 3)]
    [InlineData(new[] { 3, 4 }, 3)]
    [InlineData(new[] { 0, -1, 4 }, 0)]
    public void StarsShowUpToTheCountAndNeverGoOutUntilTheLevelChanges(int[] counts, int shown)
    {
        // Counts from 1 to 3 light the stars up to that number; others change nothing. So 3
        // followed by 4 leaves three lit, and 0, -1 and 4 light none.
        Play();
        foreach (var count in counts)
            Screen.SetStar(count);

        bool[] expected = [shown >= 1, shown >= 2, shown >= 3];
        Assert.Equal(expected, new[] { Screen.Star_x1_Progress, Screen.Star_x2_Progress, Screen.Star_x3_Progress }.Select(star => star.ActiveSelf));
        Assert.Equal(expected, new[] { Screen.Star_x1_Complete, Screen.Star_x2_Complete, Screen.Star_x3_Complete }.Select(star => star.ActiveSelf));
    }

    [Fact]
    public void TogglingVibrationTwiceSavesTwiceAndComesBackToTheFirstPicture()
    {
        Play();
        var picture = Screen.UiButton_SwitchVibro.GetComponent<Image>()!;
        Assert.Same(Screen.vibroIsOn, picture.OverrideSprite);
        var saves = 0;
        game.GameManager.dataManager.DataSaved.Subscribe(_ => saves++);

        Screen.UiButton_SwitchVibro.OnClick.Execute();
        Assert.Same(Screen.vibroIsOff, picture.OverrideSprite);
        // No frame is stepped after the click, so the record must already be in the store when the
        // click returns.
        Assert.Contains("\"EnableVibro\":false", StoredRecord());

        Screen.UiButton_SwitchVibro.OnClick.Execute();
        Assert.Same(Screen.vibroIsOn, picture.OverrideSprite);
        Assert.Contains("\"EnableVibro\":true", StoredRecord());
        Assert.Equal(2, saves);
    }

    [Fact]
    public void AReloadedRecordSetsTheSwitchPicture()
    {
        Play();
        // Written straight to the preferences, past the data manager, so that only LoadData can
        // bring the change to the picture.
        game.Preferences.SetString(DataManager.PlayerDataKey, """{"LastCompletedLevel":-1,"RulesAccepted":true,"EnableVibro":false}""");

        game.GameManager.dataManager.LoadData();

        Assert.Same(Screen.vibroIsOff, Screen.UiButton_SwitchVibro.GetComponent<Image>()!.OverrideSprite);
    }

    private string StoredRecord() => game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey);
}
