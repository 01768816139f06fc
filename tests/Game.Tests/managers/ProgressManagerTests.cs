/*
 * Checks the progress kept per level (stars, completion, skips, attempts and failures), which is
 * stored under its own key next to the player record. A test seeds either store before the start,
 * enters a level, plays it with `Play`, moves on with `Reload` or `Next`, and compares `Open()`
 * and `Stars()` over all levels. The two stores answer different questions: the record holds the
 * last completed level and can move back, while progress keeps the best result and what has been
 * opened.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Storage;
using Game.Tests;
using Runtime.Gameplay.Controllers;
using Runtime.Models;

namespace Runtime.Managers.Tests;

/// <summary>Progress kept beside the player record, played through the level controller of a small game made in code.</summary>
public sealed class ProgressManagerTests : IDisposable
{
    /// <summary>
    /// One ball per level, so the single shot in `Play` spends the ammunition and an attempt with
    /// bottles still standing can end in failure.
    /// </summary>
    private readonly GameFixture game = new(levelCount: 5, layout: new LevelLayout(AmmoDefault: 1));

    public void Dispose() => game.Dispose();

    private ProgressManager Progress => game.GameManager.progressManager;

    private LevelController Level => game.ActiveLevel!;

    /// <summary>
    /// Null means that the key has not been written, which an empty text could not tell apart.
    /// </summary>
    private string? StoredProgress =>
        game.ReadStoredPreferences() is var stored && stored.HasKey(ProgressManager.ProgressKey) ? stored.GetString(ProgressManager.ProgressKey) : null;

    private void StoreProgress(string text)
    {
        var earlierRun = game.ReadStoredPreferences();
        earlierRun.SetString(ProgressManager.ProgressKey, text);
        // A seed that did not reach the disk stops the test here, before it can pass or fail for
        // the wrong reason.
        Assert.True(earlierRun.Save());
    }

    /// <summary>An attempt at the active level: its stars picked up, then every bottle broken or none, until it ends.</summary>
    private void Play(int stars, bool complete)
    {
        // The order counts: the level must be started before the shot and the stars, and the stars
        // published before the bottles break, so that they belong to this attempt.
        Level.StartLevel();
        game.FireBall();
        for (var star = 0; star < stars; star++)
            game.World.Messages.Publish(new MessagePlayerGotStar());
        if (complete)
        {
            foreach (var bottle in game.Bottles)
                bottle.Crush();
        }
        // Balls and bottles are marked as stopped by hand, so the end of the attempt does not hang
        // on when they would come to rest.
        foreach (var ball in game.Cannon.bullets)
            ball.isStopped = true;
        foreach (var bottle in game.Bottles)
            bottle.isStopped = true;
        // Two seconds outlast the 1.5 second wait between the last break and the completion.
        game.StepSeconds(2f);
        Assert.True(complete ? game.ScreenGame.CompletedScreen.ActiveSelf : game.ScreenGame.FaildeScreen.ActiveSelf);
    }

    private void Reload()
    {
        // Kept for comparison, since a reloaded level has the same id and only the controller
        // tells the two apart.
        var old = Level;
        game.GameManager.levelManager.ReloadActiveLevel();
        game.RunUntil(() => game.ActiveLevel is { } level && level != old);
    }

    private void Next()
    {
        var old = Level;
        game.GameManager.levelManager.LoadNext();
        game.RunUntil(() => game.ActiveLevel is { } level && level != old);
    }

    private bool[] Open() => Enumerable.Range(0, Progress.LevelScenes.Count).Select(Progress.IsOpen).ToArray();

    /// <summary>
    /// Null stands for a level without recorded stars, whether never played or only skipped; 0
    /// would be a result.
    /// </summary>
    private int?[] Stars() => Enumerable.Range(0, Progress.LevelScenes.Count).Select(level => Progress.Of(level)?.Stars).ToArray();

    /// <summary>
    /// `EnumerateObject` follows the order of the text, so this checks the order of the keys as
    /// well as their names, and that progress adds none to the record.
    /// </summary>
    private void AssertTheRecordHoldsItsSixKeys() => Assert.Equal(
        ["LastCompletedLevel", "RulesAccepted", "EnableVibro", "level_1_tutor_required", "level_2_tutor_required", "level_3_tutor_required"],
        JsonDocument.Parse(game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey)).RootElement.EnumerateObject().Select(key => key.Name));

    [Fact]
    public void AReplayWithFewerStarsKeepsTheBestAndEveryAttemptAndFailureIsCounted()
    {
        game.StartInLevel(1);
        Assert.Equal(2, Level.Id);

        Play(stars: 3, complete: true);
        Reload();
        Play(stars: 1, complete: true);
        Reload();
        Play(stars: 2, complete: false);

        var third = Progress.Of(2)!;
        // The best stars (3, then 1) stay, and the failed third attempt does not take the
        // completion back. It does count, giving three attempts and one failure.
        Assert.Equal((3, true, false, 3, 1), (third.Stars, third.Completed, third.Skipped, third.Attempts, third.Failures));
        // The total adds up the best result of each level, so three plays of one level give 3 and
        // not a sum over attempts.
        Assert.Equal(3, Progress.TotalStars);
        Assert.Equal(2, game.GameManager.dataManager.Data.LastCompletedLevel);
        Assert.Equal(Progress.Progress.ToJson(), StoredProgress);
        Assert.Contains($"\"{Progress.LevelScenes[2]}\":", StoredProgress);
        AssertTheRecordHoldsItsSixKeys();
    }

    [Fact]
    public void TheWrapAfterTheLastLevelLeavesEveryLevelOpenAndTheStarsAsTheyWere()
    {
        // Seeds levels 0 to 3 by scene name, the fourth skipped and without stars. With 3 as the
        // last completed level, play starts at level 4, the only one with no progress.
        StoreProgress("""{"Levels":{"Level scene 1":{"Stars":2,"Completed":true},"Level scene 2":{"Stars":3,"Completed":true},"Level scene 3":{"Stars":1,"Completed":true},"Level scene 4":{"Skipped":true}}}""");
        game.StartInLevel(3);
        Assert.Equal(4, Level.Id);
        Assert.False(Progress.Progress.Finished);

        Play(stars: 1, complete: true);
        Next();

        Assert.Equal(0, Level.Id);
        Assert.True(Progress.Progress.Finished);
        Assert.Equal([true, true, true, true, true], Open());
        Assert.Equal([2, 3, 1, null, 1], Stars());

        // The first level again, and worse: the record moves back to it, progress does not.
        Play(stars: 0, complete: true);

        // The record went from 4 back to 0 with this replay, so it cannot be what keeps the later
        // levels open.
        Assert.Equal(0, game.GameManager.dataManager.Data.LastCompletedLevel);
        Assert.Equal([true, true, true, true, true], Open());
        Assert.Equal([2, 3, 1, null, 1], Stars());
        // 2 + 3 + 1 from the seed and 1 from the last level; the replay with no stars takes
        // nothing off.
        Assert.Equal(7, Progress.TotalStars);
        AssertTheRecordHoldsItsSixKeys();
    }

    /// <summary>
    /// Opens every level up to the last completed plus one: -1 opens level 0 only, 2 opens 0 to 3,
    /// and 4 opens all five. The largest integer must open all as well, which an overflowing plus
    /// one would not.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { true, false, false, false, false })]
    [InlineData(0, new[] { true, true, false, false, false })]
    [InlineData(2, new[] { true, true, true, true, false })]
    [InlineData(4, new[] { true, true, true, true, true })]
    [InlineData(int.MaxValue, new[] { true, true, true, true, true })]
    public void ARecordFromBeforeProgressWasKeptOpensTheLevelsUpToTheOneAfterTheLastCompleted(int lastCompleted, bool[] open)
    {
        game.StartInLevel(lastCompleted);

        Assert.Equal(open, Open());
        // Levels opened on the strength of the record get no invented results.
        Assert.All(Stars(), Assert.Null);
        Assert.Equal(0, Progress.TotalStars);
        Assert.Equal(lastCompleted, game.GameManager.dataManager.Data.LastCompletedLevel);

        // Written with the first attempt, before a replay of an earlier level can move the record back.
        Assert.Null(StoredProgress);
        Level.StartLevel();

        Assert.Equal(Progress.Progress.ToJson(), StoredProgress);
    }

    [Fact]
    public void ASkippedLevelOpensTheNextAndStaysOpenWithoutBeingCompleted()
    {
        game.StartInLevel(0);

        // Level 1 is the one in play. Skipping it opens level 2 but leaves the record's last
        // completed level at 0.
        Progress.SkipLevel(1);

        Assert.Equal([true, true, true, false, false], Open());
        Assert.Equal((false, true), (Progress.Of(1)!.Completed, Progress.Of(1)!.Skipped));
        Assert.Equal(0, game.GameManager.dataManager.Data.LastCompletedLevel);
    }

    [Fact]
    public void DamagedProgressIsKeptAsideAndTheRecordStillLoadsAndOpensItsLevels()
    {
        const string damaged = """{"Levels":{"Level scene 1":{"Stars":"three"}}}""";
        StoreProgress(damaged);
        game.StartInLevel(2);

        var report = Assert.Single(game.Log, entry => entry.Line.Contains($"\"{ProgressManager.ProgressKey}\"")).Line;
        Assert.Contains(PlayerProgress.ExpectedShape, report);
        var aside = Assert.Single(Directory.GetFiles(game.DataFolder, PreferencesStore.FileName + ".damaged-*"));
        // The file set aside is a whole preferences file, a JSON object of strings, so the damaged
        // text is looked up under its key and must be unchanged.
        Assert.Equal(damaged, JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(aside))![ProgressManager.ProgressKey]);
        Assert.Equal([new PreferencesRecovery(ProgressManager.ProgressDescription, false, aside)], game.Preferences.Recoveries);
        Assert.Equal(2, game.GameManager.dataManager.Data.LastCompletedLevel);
        // With the progress unreadable, the record alone decides: last completed 2 opens levels 0
        // to 3.
        Assert.Equal([true, true, true, true, false], Open());
        Assert.Equal(3, Level.Id);

        Play(stars: 2, complete: true);

        Assert.Equal(Progress.Progress.ToJson(), StoredProgress);
        // Saving new progress after the recovery must not set a second file aside.
        Assert.Single(Directory.GetFiles(game.DataFolder, PreferencesStore.FileName + ".damaged-*"));
        Assert.DoesNotContain(game.Log, entry => entry.Level == LogLevel.Error);
        AssertTheRecordHoldsItsSixKeys();
    }

    [Fact]
    public void ProgressIsKeptByLevelSceneSoALevelInsertedBeforeKeepsEachLevelItsOwn()
    {
        StoreProgress("""{"Levels":{"Level scene 2":{"Stars":3,"Completed":true}}}""");
        // A new level, scene 5, now plays second: the level of scene 2, third now, keeps its stars.
        game.Settings.LevelScenes.Clear();
        // The list holds scene numbers in playing order, so the level at position 2 is now scene
        // 2, whose entry is "Level scene 2".
        game.Settings.LevelScenes.AddRange([1, 5, 2, 3, 4]);
        game.StartInLevel(-1);

        Assert.Equal([null, null, 3, null, null], Stars());
        // Position 0 is open as the first level, 2 because it was completed, and 3 because it
        // follows a completed one. The inserted level at 1 has no completed level before it and
        // stays closed.
        Assert.Equal([true, false, true, true, false], Open());
    }
}
