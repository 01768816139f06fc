/*
 * Plays the shipped game's last level to its end and checks the ending screen, then the return to
 * the first level. The game starts with 23 of its 24 levels behind it, and the theory's cases
 * differ in how many of them are marked as skipped, which decides the sentence shown.
 */
namespace UI.Tests;

/// <summary>The ending of the shipped game, after its last level.</summary>
public sealed class UiEndingTests : IDisposable
{
    private ShippedGame? game;

    public void Dispose() => game?.Dispose();

    [Theory]
    [InlineData("", "You have cleared all 24 levels.")]
    [InlineData("\"level_05\":{\"Skipped\":true},", "You have played all 24 levels.\nThe one you skipped waits for you\nin the level select.")]
    [InlineData("\"level_05\":{\"Skipped\":true},\"level_09\":{\"Skipped\":true},", "You have played all 24 levels.\nThe 2 you skipped wait for you\nin the level select.")]
    public void CompletingTheLastLevelShowsTheEndingWithTheStarsThenTheFirstLevelComesWithEveryLevelOpen(string skipped, string levels)
    {
        // The skipped fragment is spliced in before level_01, so it must be empty or end with a
        // comma to keep the JSON valid.
        game = new ShippedGame(lastCompletedLevel: 22, progress: "{\"Levels\":{" + skipped + "\"level_01\":{\"Stars\":3,\"Completed\":true},\"level_23\":{\"Stars\":2,\"Completed\":true}}}");
        var ending = game.Screen.Ending!;
        var last = game.Level;
        Assert.Equal(23, last.Id);

        game.CompleteTheLevel();
        game.Press(game.Screen.UiButton_NextLevelButton);
        game.Game.Seconds(1.5f);

        Assert.True(ending.IsShown);
        // After the last level the next-level button loads nothing: the same level object stays
        // active behind the ending.
        Assert.Same(last, game.Level);
        // The record holds 3 + 2 stars and this run adds its own, out of 24 levels with three
        // stars each, which makes 72.
        Assert.Equal($"{5 + last.StarsCollected} / 72", ending.StarsText.Text);
        Assert.Equal(levels, ending.LevelsText.Text);
        Assert.True(game.Manager.ProgressManager.Progress.Finished);

        game.Press(ending.UiButton_Continue);
        var first = game.RunUntilAnotherLevelPlays(last);

        Assert.Equal(0, first.Id);
        Assert.False(ending.IsShown);
        Assert.All(Enumerable.Range(0, 24), level => Assert.True(game.Manager.ProgressManager.IsOpen(level), $"level {level + 1} is open"));
        Assert.Equal(3, game.Manager.ProgressManager.Of(0)!.Stars);
        Assert.Equal(23, game.Manager.dataManager.Data.LastCompletedLevel);
    }
}
