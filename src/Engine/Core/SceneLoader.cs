using System.Runtime.ExceptionServices;

namespace Engine.Core;

/// <summary>
/// Loads scenes of the build list beside each other and unloads them. Asynchronous loads and unloads complete at
/// the end of the next frame, so a caller never sees a scene half built; the active scene receives the objects
/// created at run time. A scene that arrives asynchronously starts the fixed physics steps afresh.
/// </summary>
public sealed class SceneLoader
{
    private readonly World world;
    private readonly List<Scene> loaded = new();
    private readonly List<PendingOperation> pending = new();
    private readonly List<PendingOperation> completing = new();
    private Scene? active;

    internal SceneLoader(World world)
    {
        this.world = world;
        Persistent = new Scene(world, "KeepAcrossLoads", -1) { IsLoaded = true };
    }

    public ISceneSource? Source { get; set; }

    /// <summary>Loaded scenes in load order.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Where objects marked to keep across loads live; searched after the loaded scenes.</summary>
    public Scene Persistent { get; }

    public Scene ActiveScene
    {
        get => active ?? throw new InvalidOperationException("No scene is loaded yet.");
        set
        {
            if (!value.IsLoaded)
                throw new InvalidOperationException($"Scene {value} is not loaded and cannot become active.");
            active = value;
        }
    }

    public bool HasActiveScene => active is not null;

    /// <summary>An empty scene, loaded at once; for tests and for hosts that build a scene in code.</summary>
    public Scene CreateEmpty(string name, int buildIndex = -2)
    {
        var scene = new Scene(world, name, buildIndex) { IsLoaded = true };
        loaded.Add(scene);
        active ??= scene;
        return scene;
    }

    /// <summary>Builds a scene of the build list now; the host uses it for the root scene.</summary>
    public Scene Load(int buildIndex)
    {
        var source = RequireSource(buildIndex);
        var scene = new Scene(world, source.SceneName(buildIndex), buildIndex) { IsLoaded = true };
        loaded.Add(scene);
        active ??= scene;
        try
        {
            world.BuildWithWakeHeldBack(() => source.Build(world, scene));
        }
        catch
        {
            UnloadNow(scene);
            throw;
        }
        return scene;
    }

    /// <summary>Loads a scene beside the loaded ones; <paramref name="onLoaded"/> runs when it is built, at the end of the next frame.</summary>
    public void LoadAsync(int buildIndex, Action<Scene>? onLoaded = null)
    {
        RequireSource(buildIndex);
        pending.Add(new PendingOperation(buildIndex, null, onLoaded, null, world.Time.FrameCount));
    }

    /// <summary>Unloads a scene, destroying its objects; <paramref name="onUnloaded"/> runs at the end of the next frame.</summary>
    public void UnloadAsync(Scene scene, Action? onUnloaded = null) =>
        pending.Add(new PendingOperation(scene.BuildIndex, scene, null, onUnloaded, world.Time.FrameCount));

    /// <summary>The loaded scene with this build index, or null.</summary>
    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var scene in loaded)
        {
            if (scene.BuildIndex == buildIndex)
                return scene;
        }
        return null;
    }

    /// <summary>Unloads every scene at once, without callbacks; the world is closing.</summary>
    internal void UnloadAllNow()
    {
        pending.Clear();
        for (var i = loaded.Count - 1; i >= 0; i--)
            UnloadNow(loaded[i]);
        world.TearDownScene(Persistent);
    }

    /// <summary>Completes the operations requested before this frame; called at the end of a frame.</summary>
    internal void CompleteDue()
    {
        if (pending.Count == 0)
            return;
        completing.Clear();
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].RequestedFrame < world.Time.FrameCount)
            {
                completing.Add(pending[i]);
                pending.RemoveAt(i--);
            }
        }
        // A scene that fails to build must not swallow the other operations due this frame: finish them, then report.
        ExceptionDispatchInfo? failure = null;
        foreach (var operation in completing)
        {
            try
            {
                if (operation.Unload is { } scene)
                {
                    UnloadNow(scene);
                    operation.OnUnloaded?.Invoke();
                }
                else
                {
                    var loadedScene = Load(operation.BuildIndex);
                    // What arrives starts its simulation as in a fresh world: its physics steps fall on the same frames
                    // after its arrival whatever ran before, so the same input at the same frames gives the same play.
                    world.Time.RestartFixedSteps();
                    operation.OnLoaded?.Invoke(loadedScene);
                }
            }
            catch (Exception exception)
            {
                failure ??= ExceptionDispatchInfo.Capture(exception);
            }
        }
        completing.Clear();
        failure?.Throw();
    }

    private void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded)
            return;
        world.TearDownScene(scene);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene)
            active = loaded.Count > 0 ? loaded[0] : null;
    }

    private ISceneSource RequireSource(int buildIndex)
    {
        var source = Source ?? throw new InvalidOperationException("The world has no scene source; set Scenes.Source before loading.");
        if (buildIndex < 0 || buildIndex >= source.SceneCount)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build list has {source.SceneCount} scenes.");
        return source;
    }

    private readonly record struct PendingOperation(int BuildIndex, Scene? Unload, Action<Scene>? OnLoaded, Action? OnUnloaded, int RequestedFrame);
}
