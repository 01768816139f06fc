using Engine.Core;
using Engine.Reactive;
using Engine.Services;
using Engine.Storage;
using R3;
using Runtime.Managers.Interfaces;
using Runtime.Models;

namespace Runtime.Managers;

/// <summary>
/// Owns the player's progress through the levels: reads it once while the game manager wakes, from its own key beside
/// the player record (never inside it), and saves it at every change. Stored progress that cannot be read gives way to
/// the backup's, and the file that held it is kept aside (see <see cref="PreferencesStore.RegisterKey"/>); with none
/// to read, from an earlier edition or after such damage, it starts from the player record: every level up to the
/// last completed one counts as completed, with its stars unknown.
/// </summary>
public class ProgressManager : Manager, IProgressManager
{
    public const string ProgressKey = "SHATTERBALL_PROGRESS";

    /// <summary>What the progress is, in the player's words, for the notice about progress that could not be read.</summary>
    public const string ProgressDescription = "level progress";

    private readonly PreferencesStore preferences;
    private readonly ISceneSource sceneList;
    // The scene names of the global settings' level list as it was when they were last named.
    private readonly List<int> namedLevels = new();
    private readonly List<string> levelScenes = new();

    public ProgressManager(IGameManager gameManager) : base(gameManager)
    {
        preferences = PlatformServices.Preferences;
        var world = World.Current;
        sceneList = world.Scenes.Source ?? throw new InvalidOperationException("The world has no scene list, so the levels' scenes cannot be named.");
        preferences.RegisterKey(ProgressKey, ProgressDescription, stored => new PlayerProgress().FromJson(stored));
        if (preferences.HasKey(ProgressKey))
            Progress.FromJson(preferences.GetString(ProgressKey));
        else
            StartFromRecord(gameManager.DataManager.Data.LastCompletedLevel);
        var lifeTime = gameManager.LifeTime;
        Progress.Changed.Subscribe(this, static (_, self) => self.Save()).AddTo(lifeTime);
    }

    public PlayerProgress Progress { get; } = new();

    public IReadOnlyList<string> LevelScenes
    {
        get
        {
            NameLevels();
            return levelScenes;
        }
    }

    public int MostStars => 3 * LevelScenes.Count;

    public int TotalStars
    {
        get
        {
            var total = 0;
            foreach (var scene in LevelScenes)
                total += Progress.Of(scene)?.Stars ?? 0;
            return total;
        }
    }

    public LevelProgress? Of(int levelIndex) => Progress.Of(LevelScenes[levelIndex]);

    public bool IsOpen(int levelIndex)
    {
        if (!IsLevel(levelIndex))
            return false;
        return levelIndex == 0 || Progress.Finished || Of(levelIndex) is { Reached: true } || Of(levelIndex - 1) is { Reached: true };
    }

    public void LevelStarted(int levelIndex)
    {
        if (IsLevel(levelIndex))
            Progress.CountAttempt(levelScenes[levelIndex]);
    }

    public void LevelCompleted(int levelIndex, int stars)
    {
        if (!IsLevel(levelIndex))
            return;
        Progress.Complete(levelScenes[levelIndex], stars);
        if (levelIndex == levelScenes.Count - 1 && !Progress.Finished)
            Progress.Finish();
    }

    public void LevelFailed(int levelIndex)
    {
        if (IsLevel(levelIndex))
            Progress.CountFailure(levelScenes[levelIndex]);
    }

    public void SkipLevel(int levelIndex)
    {
        if (IsLevel(levelIndex))
            Progress.Skip(levelScenes[levelIndex]);
    }

    // A level taken over from a scene the settings do not list has the index -1, and no progress.
    private bool IsLevel(int levelIndex) => (uint)levelIndex < (uint)LevelScenes.Count;

    /// <summary>Names the levels again when the global settings' list has changed since (as a test may change it).</summary>
    private void NameLevels()
    {
        var levels = GameManager.GameSettings.LevelScenes;
        var same = levels.Count == namedLevels.Count;
        for (var i = 0; same && i < levels.Count; i++)
            same = levels[i] == namedLevels[i];
        if (same)
            return;
        namedLevels.Clear();
        namedLevels.AddRange(levels);
        levelScenes.Clear();
        foreach (var sceneIndex in levels)
            levelScenes.Add(sceneList.SceneName(sceneIndex));
    }

    /// <summary>
    /// Before stars were kept the record held only the last completed level; the levels up to it were played, so they
    /// stay open. They are written with the first attempt started, before the record's level can move back with a
    /// replay of an earlier level.
    /// </summary>
    private void StartFromRecord(int lastCompletedLevel)
    {
        var reached = Math.Min(lastCompletedLevel, LevelScenes.Count - 1);
        for (var level = 0; level <= reached; level++)
            Progress.CompleteWithoutStars(levelScenes[level]);
    }

    // A save that cannot be written is the store's to report, once, as for every key.
    private void Save()
    {
        preferences.SetString(ProgressKey, Progress.ToJson());
        preferences.Save();
    }
}
