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

    /// <summary>What the record holds, in the player's words, for the notice about one that could not be read.</summary>
    public const string PlayerDataDescription = "progress";

    private const string LogTag = "data";

    private readonly PreferencesStore preferences;

    // The tutorial check saves on every drag, so a folder that cannot be written would fill the log with one line each.
    private bool unwrittenReported;

    public DataManager(IGameManager gameManager) : base(gameManager)
    {
        preferences = PlatformServices.Preferences;
        Data = new DataModel(this);
        // A stored record that cannot be read gives way to the backup's, and its file is kept aside.
        preferences.RegisterKey(PlayerDataKey, PlayerDataDescription, stored => new DataModel(this).FromJson(stored));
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
        Data.FromJson(preferences.GetString(PlayerDataKey));
        DataLoaded.Execute(Data);
        BrenmorLogger.Log(LogTag, "Has been loaded.");
    }
}
