/*
 * Runs the shipped game headless to check that a first run waits for consent, and that accepting
 * it writes the player record to disk.
 */
using Engine.Storage;

namespace Game.Tests;

public class GameSessionTests
{
    [Fact]
    public void The_shipped_root_scene_starts_and_waits_for_consent_on_a_first_run()
    {
        using var game = new HeadlessGame();
        game.Advertising.IsInitialized = true;
        game.Start();
        game.Seconds(1f);
        Assert.Equal(new[] { "RevokeConsent", "ShowBanner" }, game.Advertising.Calls);
        Assert.Null(game.ActiveLevel);
        Assert.DoesNotContain(game.Log, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void The_player_record_lands_in_the_data_folder()
    {
        using var game = new HeadlessGame().Start();
        game.Seconds(0.5f);
        game.GameManager.GDPRAcceptButton.OnClick.Execute();
        game.Frames(2);
        // A second store on the same folder reads what reached the disk, not the running game's
        // memory; disposing the game deletes that temporary folder.
        var store = new PreferencesStore(game.DataFolder, new Engine.Core.EngineLog());
        Assert.Contains("\"RulesAccepted\":true", store.GetString("GAME_PLAYER_DATA"));
    }
}
