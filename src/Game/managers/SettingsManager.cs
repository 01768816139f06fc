using BrenmorStudio.Tools;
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
/// step both ways, so that F11 is remembered too.
/// </summary>
public class SettingsManager : Manager, ISettingsManager
{
    public const string SettingsKey = "SHATTERBALL_SETTINGS";

    /// <summary>A stored text that cannot be read is kept under this key (then "-2", "-3" ...), never overwritten.</summary>
    public const string DamagedSettingsKey = SettingsKey + ".damaged";

    private const string LogTag = "settings";

    private readonly PreferencesStore preferences;
    private bool unwrittenReported;

    public SettingsManager(IGameManager gameManager, GameWindow? window) : base(gameManager)
    {
        preferences = PlatformServices.Preferences;
        Load();
        var lifeTime = gameManager.LifeTime;
        Settings.Changed.Subscribe(this, static (_, self) => self.Save()).AddTo(lifeTime);
        if (window is null)
            return;
        Settings.FullScreen.Subscribe(window, static (on, w) => w.FullScreen.Value = on).AddTo(lifeTime);
        window.FullScreen.Subscribe(Settings, static (on, settings) => settings.FullScreen.Value = on).AddTo(lifeTime);
    }

    public PlayerSettings Settings { get; } = new();

    private void Load()
    {
        if (!preferences.HasKey(SettingsKey))
            return;
        var stored = preferences.GetString(SettingsKey);
        try
        {
            Settings.FromJson(stored);
        }
        catch (InvalidDataException e)
        {
            KeepAside(stored, e.Message);
        }
    }

    private void Save()
    {
        preferences.SetString(SettingsKey, Settings.ToJson());
        if (preferences.Save())
            unwrittenReported = false;
        else if (!unwrittenReported)
        {
            // A volume held down on the keys saves at every step; one line says it all.
            unwrittenReported = true;
            BrenmorLogger.LogWarning(LogTag, $"Could not be written to '{preferences.FilePath}'; they are kept in memory and written with the next save that can be. Until then this is not reported again.");
        }
    }

    /// <summary>The defaults stay in force; the unreadable text goes under a key of its own and is written at once.</summary>
    private void KeepAside(string stored, string problem)
    {
        var key = DamagedSettingsKey;
        for (var attempt = 2; preferences.HasKey(key) && preferences.GetString(key) != stored; attempt++)
            key = $"{DamagedSettingsKey}-{attempt}";
        preferences.SetString(key, stored);
        preferences.Save();
        BrenmorLogger.LogError(LogTag,
            $"The settings under \"{SettingsKey}\" in '{preferences.FilePath}' cannot be read: {problem}. " +
            $"Playing on with the default settings; the unreadable text is kept under \"{key}\".");
    }
}
