using BrenmorStudio.Tools;
using Engine.Reactive;
using Engine.Services;
using Engine.Storage;
using Runtime.Managers.Interfaces;
using Runtime.Models;

namespace Runtime.Managers;

/// <summary>
/// Owns the player record: loads it once while the game manager wakes and saves it in full, synchronously,
/// whenever one of its setters runs.
/// </summary>
public class DataManager : Manager, IDataManager
{
    public const string PlayerDataKey = "GAME_PLAYER_DATA";

    /// <summary>A stored text that cannot be read is kept under this key (then "-2", "-3" ...), never overwritten.</summary>
    public const string DamagedPlayerDataKey = PlayerDataKey + ".damaged";

    private const string LogTag = "data";

    private readonly PreferencesStore preferences;

    // The tutorial check saves on every drag, so a folder that cannot be written would fill the log with one line each.
    private bool unwrittenReported;

    public DataManager(IGameManager gameManager) : base(gameManager)
    {
        preferences = PlatformServices.Preferences;
        Data = new DataModel(this);
        LoadData();
    }

    public DataModel Data { get; }

    public Signal<DataModel> DataLoaded { get; } = new();

    public Signal<DataModel> DataSaved { get; } = new();

    public void SaveData()
    {
        preferences.SetString(PlayerDataKey, Data.ToJson());
        var written = preferences.Save();
        DataSaved.Execute(Data);
        if (written)
        {
            unwrittenReported = false;
            BrenmorLogger.Log(LogTag, "Has been saved.");
        }
        else if (!unwrittenReported)
        {
            unwrittenReported = true;
            BrenmorLogger.LogWarning(LogTag, $"Could not be written to '{preferences.FilePath}'; it is kept in memory and written with the next save that can be. Until then this is not reported again.");
        }
    }

    public void LoadData()
    {
        if (!preferences.HasKey(PlayerDataKey))
            return;
        var stored = preferences.GetString(PlayerDataKey);
        try
        {
            Data.FromJson(stored);
        }
        catch (InvalidDataException e)
        {
            KeepAside(stored, e.Message);
            return;
        }
        DataLoaded.Execute(Data);
        BrenmorLogger.Log(LogTag, "Has been loaded.");
    }

    /// <summary>The defaults stay in force; the unreadable text goes under a key of its own and is written at once.</summary>
    private void KeepAside(string stored, string problem)
    {
        var key = DamagedPlayerDataKey;
        for (var attempt = 2; preferences.HasKey(key) && preferences.GetString(key) != stored; attempt++)
            key = $"{DamagedPlayerDataKey}-{attempt}";
        preferences.SetString(key, stored);
        preferences.Save();
        BrenmorLogger.LogError(LogTag,
            $"The saved record under \"{PlayerDataKey}\" in '{preferences.FilePath}' cannot be read: {problem}. " +
            $"Playing on with a fresh record; the unreadable text is kept under \"{key}\".");
    }
}
