/*
 * Starts a headless game at a chosen level and checks that the choice leaves the saved progress
 * alone. One test stores a record first, plays until a level is active and reads the record back
 * from disk; the other checks that indexes outside the list are refused.
 */
using Engine.Core;
using Engine.Storage;
using Runtime.Managers;
using Shatterball;

namespace Game.Tests.Levels;

/// <summary>Starting the game at a chosen level (<c>--level N</c>) without changing what the saved record means.</summary>
public sealed class StartAtLevelTests
{
    [Fact]
    public void The_run_opens_on_the_chosen_level_and_the_record_still_names_the_level_completed_last()
    {
        var data = Directory.CreateTempSubdirectory("shatterball-start-at-").FullName;
        try
        {
            var earlierRun = new PreferencesStore(data, new EngineLog());
            // The record names level 1 as completed while the run opens at index 0, so a start
            // that rewrote progress would show.
            earlierRun.SetString(DataManager.PlayerDataKey, """{"LastCompletedLevel":1,"RulesAccepted":true}""");
            Assert.True(earlierRun.Save());
            using (var game = new HeadlessGame(data))
            {
                game.Advertising.IsInitialized = true;
                game.Session.StartAtLevel(0);
                game.RunUntil(() => game.ActiveLevel is not null, 10f, "a level is active");

                Assert.Equal(0, game.ActiveLevel!.Id);
                Assert.Equal(1, game.GameManager.DataManager.Data.LastCompletedLevel);
            }
            // A new store reads the file after the game is disposed, so anything written on
            // closing is checked too.
            Assert.StartsWith("""{"LastCompletedLevel":1,""", new PreferencesStore(data, new EngineLog()).GetString(DataManager.PlayerDataKey));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1000)]
    public void A_level_the_settings_do_not_list_is_refused_before_anything_loads(int levelIndex)
    {
        using var game = new HeadlessGame();
        // One index lies below the range and one far above it; the game is never stepped, so the
        // refusal comes from the call itself.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => game.Session.StartAtLevel(levelIndex));
        Assert.Contains("a run can start at level index 0 to", error.Message);
    }
}
