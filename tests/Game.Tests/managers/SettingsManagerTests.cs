/*
 * Starts the whole game headless on a temporary data folder, changes or damages its settings, and
 * reads the result back from disk. StoreSettings plays the part of an earlier run, StartGame is
 * the run under test, and Stored opens a separate store on the same folder. Damage must be written
 * before StartGame, because the settings are read as the game starts.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Storage;
using Game.Tests;
using Runtime.Models;

namespace Runtime.Managers.Tests;

/// <summary>The settings of the shipped game: their own key beside the player record, saved at every change, read by the next run.</summary>
public sealed class SettingsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own and no
    /// settings leak between them.
    /// </summary>
    private readonly string dataFolder = Directory.CreateTempSubdirectory("shatterball-settings-").FullName;

    public void Dispose() => Directory.Delete(dataFolder, recursive: true);

    private HeadlessGame StartGame()
    {
        var game = new HeadlessGame(dataFolder);
        game.Start();
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// Opens a new store at each call, so it shows what has reached the disk and not what the
    /// running game holds in memory.
    /// </summary>
    private PreferencesStore Stored() => new(dataFolder, new EngineLog());

    /// <summary>
    /// Stores the text as it stands, without a check, so broken settings can be planted. A second
    /// call pushes the file of the first into the backup.
    /// </summary>
    private void StoreSettings(string text)
    {
        var earlierRun = new PreferencesStore(dataFolder, new EngineLog());
        earlierRun.SetString(SettingsManager.SettingsKey, text);
        Assert.True(earlierRun.Save());
    }

    [Fact]
    public void EveryChangedSettingIsSavedUnderItsOwnKeyAndThePlayerRecordKeepsExactlyItsSixKeys()
    {
        string changed;
        using (var game = StartGame())
        {
            // Starting the game writes no settings; the key appears with the first change.
            Assert.False(Stored().HasKey(SettingsManager.SettingsKey));
            var settings = game.GameManager.SettingsManager.Settings;
            settings.MasterVolume.Value = 0.5f;
            settings.EffectsVolume.Value = 0.3f;
            settings.MusicVolume.Value = 0f;
            settings.FullScreen.Value = true;
            settings.AimAssist.Value = true;
            settings.SolverBadge.Value = false;
            // This switch belongs to the player record, so it must show up there and not among the
            // settings.
            game.GameManager.DataManager.Data.Set_VibroState(false);
            changed = settings.ToJson();
            // Read while the game is still running, so the match comes from saving at each change
            // and not from a save on exit.
            Assert.Equal(changed, Stored().GetString(SettingsManager.SettingsKey));
        }

        var record = JsonDocument.Parse(Stored().GetString(DataManager.PlayerDataKey)).RootElement;
        // Compares names and their order, so a setting that slipped into the player record would
        // fail here.
        Assert.Equal(
            ["LastCompletedLevel", "RulesAccepted", "EnableVibro", "level_1_tutor_required", "level_2_tutor_required", "level_3_tutor_required"],
            record.EnumerateObject().Select(p => p.Name));
        Assert.False(record.GetProperty("EnableVibro").GetBoolean());

        using var nextRun = StartGame();
        Assert.Equal(changed, nextRun.GameManager.SettingsManager.Settings.ToJson());
        Assert.True(nextRun.Session.Window.FullScreen.Value);
    }

    [Fact]
    public void FullScreenSwitchedAtTheWindowIsTheSettingAndIsSaved()
    {
        using var game = StartGame();
        var settings = game.GameManager.SettingsManager.Settings;

        // The link is tested in both directions: first from the window to the setting, then from
        // the setting to the window.
        game.Session.Window.FullScreen.Value = true;

        Assert.True(settings.FullScreen.Value);
        Assert.Contains("\"FullScreen\":true", Stored().GetString(SettingsManager.SettingsKey));

        settings.FullScreen.Value = false;

        Assert.False(game.Session.Window.FullScreen.Value);
    }

    [Theory]
    [InlineData("{\"MusicVolume\":0.4,")]
    [InlineData("{\"MusicVolume\":4}")]
    public void DamagedSettingsLeaveTheDefaultsAndTheFileThatHeldThemIsKeptAside(string damaged)
    {
        StoreSettings(damaged);
        using var game = StartGame();

        var settings = game.GameManager.SettingsManager.Settings;
        Assert.Equal(new PlayerSettings().ToJson(), settings.ToJson());
        var report = Assert.Single(game.Log, entry => entry.Line.Contains("\"SHATTERBALL_SETTINGS\"")).Line;
        Assert.Contains("cannot be read: ", report);
        Assert.Contains(PlayerSettings.ExpectedShape, report);
        var aside = Assert.Single(Directory.GetFiles(dataFolder, PreferencesStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, KeptIn(aside));
        // The flag is false because the defaults had to be used; it is true where a value came
        // back from the backup.
        Assert.Equal([new PreferencesRecovery(SettingsManager.SettingsDescription, false, aside)], game.Session.Preferences.Recoveries);

        // A later change must save normally again and leave the copy kept aside untouched.
        settings.AimAssist.Value = true;

        Assert.Equal(settings.ToJson(), Stored().GetString(SettingsManager.SettingsKey));
        Assert.Equal(damaged, KeptIn(aside));
    }

    /// <summary>
    /// The file is a JSON object of strings, with the settings as text inside one of them. Damaged
    /// settings therefore leave the file itself readable.
    /// </summary>
    private static string KeptIn(string file) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))![SettingsManager.SettingsKey];

    [Fact]
    public void DamagedSettingsGiveWayToTheBackupsWhenThoseRead()
    {
        StoreSettings("""{"MusicVolume":0.3}""");
        // The next save keeps the file before it as the backup.
        StoreSettings("""{"MusicVolume":"loud"}""");

        using var game = StartGame();

        Assert.Equal(0.3f, game.GameManager.SettingsManager.Settings.MusicVolume.Value);
    }

    [Fact]
    public void A_damaged_record_and_damaged_settings_in_one_file_both_come_back_from_the_backup_and_the_file_is_kept_aside_once()
    {
        // The first save holds good values and the second damaged ones, so the good file becomes
        // the backup. Level 5 in the backup against 6 in the damaged record shows which one was
        // read.
        var backupSettings = new PlayerSettings();
        backupSettings.AimAssist.Value = true;
        var earlierRun = new PreferencesStore(dataFolder, new EngineLog());
        earlierRun.SetString(SettingsManager.SettingsKey, backupSettings.ToJson());
        earlierRun.SetString(DataManager.PlayerDataKey, new DataModel(null!) { LastCompletedLevel = 5, RulesAccepted = true }.ToJson());
        Assert.True(earlierRun.Save());
        earlierRun.SetString(SettingsManager.SettingsKey, "{\"AimAssist\":\"yes\"}");
        earlierRun.SetString(DataManager.PlayerDataKey, "{\"LastCompletedLevel\":6,");
        Assert.True(earlierRun.Save());

        using var game = StartGame();

        Assert.Equal(5, game.GameManager.DataManager.Data.LastCompletedLevel);
        Assert.Equal(backupSettings.ToJson(), game.GameManager.SettingsManager.Settings.ToJson());
        var aside = Assert.Single(Directory.GetFiles(dataFolder, PreferencesStore.FileName + ".damaged-*"));
        // There is one entry for each damaged value, the player record first, and both name the
        // same copy.
        Assert.Equal(
            [new PreferencesRecovery(DataManager.PlayerDataDescription, true, aside), new PreferencesRecovery(SettingsManager.SettingsDescription, true, aside)],
            game.Session.Preferences.Recoveries);
    }
}
