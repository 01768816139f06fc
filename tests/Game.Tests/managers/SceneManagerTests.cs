/*
 * Runs the scene manager in a bare world whose scenes are built in memory. The constructor loads
 * scene 0, adds the manager to an object there and collects its log lines. Each test asks for
 * loads or unloads, advances frames by hand with Step, and then compares three things: when
 * callbacks ran, what Recorded holds and what the engine itself has loaded.
 */
using Engine.Core;

namespace Runtime.Managers.Tests;

public class SceneManagerTests
{
    /// <summary>A root scene and three scenes, each holding one object named after its scene index.</summary>
    private sealed class Scenes : ISceneSource
    {
        public int SceneCount => 4;

        public string SceneName(int buildIndex) => $"Scene {buildIndex}";

        public void Build(World world, Scene scene) => world.CreateObject($"Marker {scene.BuildIndex}", scene);
    }

    private readonly World world = new();
    private readonly SceneManager scenes;
    private readonly List<string> warnings = new();

    public SceneManagerTests()
    {
        // The source must be in place before the first load, because the scenes and their names
        // come from it.
        world.Scenes.Source = new Scenes();
        world.Scenes.Load(0);
        scenes = world.CreateObject("GameManager").AddComponent<SceneManager>();
        // Keeps just the lines that carry the manager's tag, so that counts of warnings are not
        // disturbed by other log lines.
        world.Log.AddSink((_, line) => { if (line.Contains("SCENE_MANAGER")) warnings.Add(line); });
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            world.Step(1f / 60f);
    }

    [Fact]
    public void ALoadReportsOneFrameEndAfterTheEngineWithTheSceneActiveAndRecorded()
    {
        var seen = new List<string>();
        var engineDone = -1;
        // The state is written down inside the callback, so the test proves that activation and
        // recording come before the report, not merely by the end of the run.
        scenes.LoadScene(2, () => seen.Add($"frame {world.Time.FrameCount}: active {world.Scenes.ActiveScene.BuildIndex}, recorded {string.Join(",", scenes.Recorded.Keys)}"));
        // A plain engine load started alongside gives the engine's own timing: it finishes in
        // frame 1, and the manager reports in frame 2.
        world.Scenes.LoadAsync(3, _ => engineDone = world.Time.FrameCount);

        Step(3);

        Assert.Equal(1, engineDone);
        Assert.Equal(["frame 2: active 2, recorded 2"], seen);
        Assert.Same(world.Scenes.GetSceneByBuildIndex(2), scenes.Recorded[2]);
    }

    [Fact]
    public void ALoadWithoutACallbackStillActivatesAndRecordsTheScene()
    {
        scenes.LoadScene(1);
        Step(2);

        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
        Assert.Equal([1], scenes.Recorded.Keys);
    }

    [Fact]
    public void AnUnloadReportsOneFrameEndAfterTheEngineWithTheEntryRemoved()
    {
        scenes.LoadScene(1);
        Step(2);
        // Taken before the unload, since the entry is gone from Recorded by the time the callback
        // asks whether the scene is loaded.
        var loaded = scenes.Recorded[1];
        var seen = new List<string>();

        scenes.UnloadScene(1, () => seen.Add($"frame {world.Time.FrameCount}: loaded {loaded.IsLoaded}, recorded {scenes.Recorded.Count}"));
        // Stays −1 until the unload is first seen, so the expected report frame is measured from
        // the engine and not fixed in the test.
        var unloadedAt = -1;
        for (var frame = 0; frame < 4; frame++)
        {
            Step();
            if (unloadedAt < 0 && !loaded.IsLoaded)
                unloadedAt = world.Time.FrameCount;
        }

        // One frame end after the engine's unload, as a load reports.
        Assert.Equal([$"frame {unloadedAt + 1}: loaded False, recorded 0"], seen);
        Assert.Null(world.Scenes.GetSceneByBuildIndex(1));
    }

    [Fact]
    public void UnloadingAnUnrecordedKeyDoesNothingAndNeverCallsBack()
    {
        scenes.LoadScene(1);
        Step(2);
        var called = false;

        scenes.UnloadScene(2, () => called = true);
        Step(5);

        Assert.False(called);
        Assert.True(scenes.Recorded[1].IsLoaded);
        Assert.Empty(warnings);
    }

    [Fact]
    public void ASceneRecordedUnderAKeyOfItsOwnIsUnloadedByThatKey()
    {
        // Loaded through the engine, so the manager has no entry for it until one is added. Key 7
        // differs from build index 3, which shows that the unload looks up the key.
        var preloaded = world.Scenes.Load(3);
        scenes.AddCustomeScene(7, preloaded);
        var called = false;

        scenes.UnloadScene(7, () => called = true);
        Step(2);

        Assert.True(called);
        Assert.False(preloaded.IsLoaded);
        Assert.Empty(scenes.Recorded);
    }

    [Fact]
    public void ASecondLoadOfASceneIndexStillLoadingIsRefusedSoOnlyOneCopyLoads()
    {
        var calls = 0;
        scenes.LoadScene(1, () => calls++);
        // One frame is not enough for the first load to report, so the second request meets it
        // unfinished. Its callback is dropped and one warning is logged.
        Step();
        using (world.Enter())
            scenes.LoadScene(1, () => calls++);
        Step(3);

        Assert.Equal(1, calls);
        Assert.Single(world.Scenes.Loaded, scene => scene.BuildIndex == 1);
        Assert.Single(warnings);
    }

    [Fact]
    public void ASecondUnloadOfTheSameKeyWhileTheFirstRunsReportsOnlyOnce()
    {
        scenes.LoadScene(1);
        Step(2);
        var calls = 0;

        using (world.Enter())
        {
            // Both requests come before any frame runs, so the second finds the first still under
            // way.
            scenes.UnloadScene(1, () => calls++);
            scenes.UnloadScene(1, () => calls++);
        }
        Step(3);

        Assert.Equal(1, calls);
        Assert.Single(warnings);
    }
}
