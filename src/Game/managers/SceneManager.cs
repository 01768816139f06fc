using System.Collections;
using BrenmorStudio.Tools;
using Engine.Core;
using Runtime.Managers.Interfaces;

namespace Runtime.Managers;

/// <summary>
/// Loads and unloads scenes beside the root scene and records the ones it manages by key. Each callback runs
/// one frame end after the engine finished, so the caller sees the scene fully set up (or fully gone).
/// </summary>
public class SceneManager : Component, ISceneManager
{
    private const string LogTag = "scene_manager";

    private readonly Dictionary<int, Scene> LoadedScenes = new();
    private readonly HashSet<int> loading = new();
    private readonly HashSet<int> unloading = new();

    internal IReadOnlyDictionary<int, Scene> Recorded => LoadedScenes;

    public void LoadScene(int sceneID, Action? onComplete = null)
    {
        // A second copy of a scene index would be loaded beside the first but could never be recorded.
        if (LoadedScenes.ContainsKey(sceneID) || loading.Contains(sceneID))
        {
            BrenmorLogger.LogWarning(LogTag, $"Scene {sceneID} is already loaded or loading; the second load is ignored.");
            return;
        }
        World.Scenes.LoadAsync(sceneID, _ => StartRoutine(FrameAwaitor(() =>
        {
            loading.Remove(sceneID);
            World.Scenes.ActiveScene = World.Scenes.GetSceneByBuildIndex(sceneID)!;
            LoadedScenes.Add(sceneID, World.Scenes.ActiveScene);
            onComplete?.Invoke();
        })));
        loading.Add(sceneID);
    }

    public void UnloadScene(int sceneID, Action onComplete)
    {
        if (!LoadedScenes.TryGetValue(sceneID, out var scene))
            return;
        // A second unload of the same scene would report twice, and its caller would load the next level twice.
        if (!unloading.Add(sceneID))
        {
            BrenmorLogger.LogWarning(LogTag, $"Scene {sceneID} is already being unloaded; the second unload is ignored.");
            return;
        }
        World.Scenes.UnloadAsync(scene, () => StartRoutine(FrameAwaitor(() =>
        {
            LoadedScenes.Remove(sceneID);
            unloading.Remove(sceneID);
            onComplete();
        })));
    }

    public void AddCustomeScene(int sceneID, Scene scene)
    {
        if (!LoadedScenes.TryAdd(sceneID, scene))
            BrenmorLogger.LogWarning(LogTag, $"Key {sceneID} already records {LoadedScenes[sceneID]}; {scene} is not recorded.");
    }

    private static IEnumerator FrameAwaitor(Action? onComplete)
    {
        yield return WaitForEndOfFrame.Instance;
        onComplete?.Invoke();
    }
}
