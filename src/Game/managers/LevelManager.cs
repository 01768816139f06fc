using BrenmorStudio.Tools;
using Engine.Core;
using Engine.Reactive;
using Runtime.Gameplay.Controllers;
using Runtime.Managers.Interfaces;

namespace Runtime.Managers;

/// <summary>
/// Chooses the next level, loads level scenes beside the root scene, initialises their level controller and
/// publishes it as <see cref="ActiveLevel"/>: null at start and between two levels, so that every change reaches
/// the subscribers, and only ever a level that is already initialised. It changes one level at a time: a request
/// while a load, unload or replacement is under way is refused with a warning and changes nothing, since it would
/// load a second level scene, initialise one controller twice or move the way forward on by a level never played.
/// </summary>
public class LevelManager : Manager, ILevelManager
{
    private const string LogTag = "level_manager";

    private int nextLevelID;

    // From a request that loads or unloads a level scene until its continuation runs.
    private bool changing;

    public LevelManager(IGameManager gameManager) : base(gameManager)
    {
        ActiveLevel = new ObservableValue<LevelController?>(null);
        nextLevelID = -1;
        nextLevelID = gameManager.DataManager.Data.LastCompletedLevel;
    }

    public ObservableValue<LevelController?> ActiveLevel { get; }

    /// <summary>
    /// Makes the next <see cref="LoadNext"/> load <paramref name="levelID"/> instead of the level after the one it
    /// loaded last: for a run started at a chosen level, and for a level chosen in the level select, after which the
    /// way forward goes on from it. The player record is not touched, so it still names the level completed last.
    /// </summary>
    public void StartAt(int levelID)
    {
        var levelCount = GameManager.GameSettings.LevelScenes.Count;
        if ((uint)levelID >= (uint)levelCount)
            throw new ArgumentOutOfRangeException(nameof(levelID), levelID, $"The global settings list {levelCount} levels, so a run can start at level index 0 to {levelCount - 1}.");
        nextLevelID = levelID - 1;
    }

    public void LoadNext(Action? onLoaded = null)
    {
        if (RefusedWhileChanging("the next level"))
            return;
        var levelCount = GameManager.GameSettings.LevelScenes.Count;
        if (levelCount == 0)
        {
            BrenmorLogger.LogError(LogTag, "The global settings list no level scenes (LevelScenes is empty), so no level can load.");
            return;
        }
        // Widened so that a saved index at the top of the range wraps like any other instead of overflowing.
        nextLevelID = (int)(((long)nextLevelID + 1) % levelCount);
        if (!Component.Exists(ActiveLevel.Value))
            Load(nextLevelID, onLoaded);
        else
            Replace(nextLevelID, onLoaded);
    }

    public void LoadLevel(int levelID, Action? onLoaded = null)
    {
        if (!RefusedWhileChanging($"level {levelID}"))
            Load(levelID, onLoaded);
    }

    public void UnloadLevel(int levelID, Action? onUnloaded = null)
    {
        if (!RefusedWhileChanging($"unloading level {levelID}"))
            Unload(levelID, onUnloaded);
    }

    public void ReplaceActiveLevel(int levelID, Action? onComplete = null)
    {
        if (RefusedWhileChanging($"level {levelID}"))
            return;
        if (!Component.Exists(ActiveLevel.Value))
        {
            BrenmorLogger.LogWarning(LogTag, $"No level is active, so none can be replaced by level {levelID}.");
            return;
        }
        Replace(levelID, onComplete);
    }

    public void ReloadActiveLevel(Action? onComplete = null)
    {
        if (RefusedWhileChanging("a reload"))
            return;
        if (!Component.Exists(ActiveLevel.Value))
        {
            BrenmorLogger.LogWarning(LogTag, "No level is active, so none can be reloaded.");
            return;
        }
        Replace(ActiveLevel.Value!.Id, onComplete);
    }

    private bool RefusedWhileChanging(string request)
    {
        if (!changing)
            return false;
        BrenmorLogger.LogWarning(LogTag, $"A level change is under way, so the request for {request} is refused; ask again once the level has arrived.");
        return true;
    }

    private void Load(int levelID, Action? onLoaded)
    {
        if (FindPreloadedLevel(onLoaded))
            return;
        if (!TryGetSceneIndex(levelID, out var sceneIndex))
            return;
        changing = true;
        GameManager.SceneManager.LoadScene(sceneIndex, () =>
        {
            changing = false;
            var level = World.Current.FindFirst<LevelController>()
                ?? throw new InvalidDataException($"Scene {sceneIndex} of level {levelID} has no {nameof(LevelController)}; every level scene needs one.");
            level.Init(GameManager, levelID);
            ActiveLevel.Value = level;
            onLoaded?.Invoke();
        });
    }

    private void Unload(int levelID, Action? onUnloaded)
    {
        if (!TryGetSceneIndex(levelID, out var sceneIndex))
            return;
        changing = true;
        GameManager.SceneManager.UnloadScene(sceneIndex, () =>
        {
            // Still under way while the subscribers hear of it: a replacement loads its new level only after them.
            ActiveLevel.Value = null;
            changing = false;
            onUnloaded?.Invoke();
        });
    }

    /// <summary>The old level is gone, and <see cref="ActiveLevel"/> empty, before the new one starts loading; the change counts as under way throughout.</summary>
    private void Replace(int levelID, Action? onComplete)
    {
        var level = ActiveLevel.Value!;
        Unload(level.Id, () => Load(levelID, onComplete));
        if (changing)
            level.EndAttempt();
    }

    /// <summary>Takes over a level scene that was loaded before the game asked for one (opened directly, for example).</summary>
    private bool FindPreloadedLevel(Action? onFound)
    {
        var level = World.Current.FindFirst<LevelController>();
        if (level is null)
            return false;
        var scene = level.SceneObject.Scene;
        var levelID = GameManager.GameSettings.LevelScenes.IndexOf(scene.BuildIndex);
        level.Init(GameManager, levelID);
        GameManager.SceneManager.AddCustomeScene(levelID, scene);
        ActiveLevel.Value = level;
        BrenmorLogger.LogWarning(LogTag, "You are on preloaded level, some functions like LoadNext or ReloadLevel will not work!");
        onFound?.Invoke();
        return true;
    }

    private bool TryGetSceneIndex(int levelID, out int sceneIndex)
    {
        var levels = GameManager.GameSettings.LevelScenes;
        if ((uint)levelID < (uint)levels.Count)
        {
            sceneIndex = levels[levelID];
            return true;
        }
        sceneIndex = -1;
        BrenmorLogger.LogWarning(LogTag, $"Level {levelID} is not in the global settings' LevelScenes, which hold {levels.Count} levels; nothing is loaded or unloaded.");
        return false;
    }
}
