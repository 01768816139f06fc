using Engine.Reactive;
using Engine.Services;
using Engine.Storage;
using R3;
using Runtime.Managers.Interfaces;
using Runtime.Models;

namespace Runtime.Managers;

/// <summary>
/// Owns the player's settings: reads them once while the game manager wakes, from their own key beside the player
/// record (never inside it), saves them whenever one changes, and keeps the window's full screen and the setting in
/// step both ways, so that F11 is remembered too. Stored settings that cannot be read give way to the backup's, or
/// to the defaults, and the file that held them is kept aside (see <see cref="PreferencesStore.RegisterKey"/>).
/// </summary>
public class SettingsManager : Manager, ISettingsManager
{
    public const string SettingsKey = "SHATTERBALL_SETTINGS";

    /// <summary>What the settings are, in the player's words, for the notice about ones that could not be read.</summary>
    public const string SettingsDescription = "settings";

    private readonly PreferencesStore preferences;

    public SettingsManager(IGameManager gameManager, GameWindow window) : base(gameManager)
    {
        preferences = PlatformServices.Preferences;
        preferences.RegisterKey(SettingsKey, SettingsDescription, stored => new PlayerSettings().FromJson(stored));
        if (preferences.HasKey(SettingsKey))
            Settings.FromJson(preferences.GetString(SettingsKey));
        var lifeTime = gameManager.LifeTime;
        Settings.Changed.Subscribe(this, static (_, self) => self.Save()).AddTo(lifeTime);
        Settings.FullScreen.Subscribe(window, static (on, w) => w.FullScreen.Value = on).AddTo(lifeTime);
        window.FullScreen.Subscribe(Settings, static (on, settings) => settings.FullScreen.Value = on).AddTo(lifeTime);
    }

    public PlayerSettings Settings { get; } = new();

    // A save that cannot be written is the store's to report, once, as for every key.
    private void Save()
    {
        preferences.SetString(SettingsKey, Settings.ToJson());
        preferences.Save();
    }
}
