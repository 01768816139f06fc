/*
 * Checks how scenes are loaded, activated, unloaded and searched, with scenes built by delegates
 * through TestScenes. Load builds its scene within the call, whereas LoadAsync and UnloadAsync
 * queue work that a later Step completes before invoking the callback. Tests therefore step the
 * world before they use the scene a callback hands over. Loading asynchronously does not make a
 * scene active; a test that wants that sets ActiveScene itself.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class SceneLoaderTests
{
    private sealed class Marker : Component;

    /// <summary>
    /// Loads "root" at index 0, which becomes the active scene, and leaves "level" at index 1 for
    /// the test to load. The Marker exists in "level" alone, so finding one shows that the level
    /// was built.
    /// </summary>
    private static World WorldWithLevels()
    {
        var world = new World();
        world.Scenes.Source = new TestScenes(
            ("root", (w, s) => w.CreateObject("root", s)),
            ("level", (w, s) => w.CreateObject("thing", s).AddComponent<Marker>()));
        world.Scenes.Load(0);
        return world;
    }

    /// <summary>Counts the physics steps it takes part in.</summary>
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// The cases bring the world to the load with various amounts of unspent physics time. For
    /// example, 0.013 s plus seven frames of 1/60 s is about 0.1297 s: six steps of 0.02 s with
    /// 0.0097 s over. The expected pattern is the same for all, so that remainder must not carry
    /// over to the new scene.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f / 300f, 0)]
    [InlineData(0.013f, 7)]
    [InlineData(1f / 60f, 4)]
    [InlineData(0.05f, 1)]
    public void A_scene_that_arrives_takes_its_physics_steps_in_the_same_frames_whatever_ran_before(float firstFrame, int framesBefore)
    {
        var world = new World();
        StepCounter? counter = null;
        world.Scenes.Source = new TestScenes(("root", (w, s) => w.CreateObject("root", s)), ("level", (w, s) => counter = w.CreateObject("counter", s).AddComponent<StepCounter>()));
        world.Scenes.Load(0);
        world.Step(firstFrame);
        for (var i = 0; i < framesBefore; i++)
            world.Step(1f / 60f);

        world.Scenes.LoadAsync(1);
        // Completes the load, and the builder assigns counter; reading it before this step would
        // meet null.
        world.Step(1f / 60f);
        var stepsPerFrame = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            // The difference around one Step gives that frame's physics steps, whatever the total
            // was.
            var before = counter!.Steps;
            world.Step(1f / 60f);
            stepsPerFrame.Add(counter.Steps - before);
        }

        // Six frames of 1/60 s hold five steps of 0.02 s; the first frame after the arrival is short of a whole step.
        Assert.Equal([0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1], stepsPerFrame);
    }

    [Fact]
    public void An_asynchronous_load_completes_in_a_later_frame()
    {
        var world = WorldWithLevels();
        Scene? loaded = null;
        world.Scenes.LoadAsync(1, s => loaded = s);
        Assert.Null(world.FindFirst<Marker>());

        Assert.Null(loaded);
        world.Step(1f / 60f);
        Assert.NotNull(loaded);
        Assert.True(loaded!.IsLoaded);
        Assert.NotNull(world.FindFirst<Marker>());
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex);

        world.Scenes.ActiveScene = loaded;
        // CreateObject without a scene argument puts the object in the active scene.
        Assert.Same(loaded, world.CreateObject("runtime").Scene);
    }

    [Fact]
    public void Unloading_destroys_the_scene_objects_and_falls_back_to_the_first_scene()
    {
        var world = WorldWithLevels();
        Scene level = null!;
        world.Scenes.LoadAsync(1, s => level = s);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        // Makes the level active, so that unloading it forces the world to choose another active
        // scene.
        world.Scenes.ActiveScene = level;
        var marker = world.FindFirst<Marker>()!;
        var unloaded = false;

        world.Scenes.UnloadAsync(level, () => unloaded = true);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.True(unloaded);
        Assert.True(marker.IsDestroyed);
        // An unloaded scene can no longer be looked up by its index.
        Assert.Null(world.Scenes.GetSceneByBuildIndex(1));
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_their_scene()
    {
        var world = WorldWithLevels();
        Scene level = null!;
        world.Scenes.LoadAsync(1, s => level = s);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        world.Scenes.ActiveScene = level;
        // Created in the level, since that is the active scene; without KeepAcrossLoads it would
        // be destroyed along with it.
        var kept = world.CreateObject("kept");
        kept.AddComponent<Marker>();
        kept.KeepAcrossLoads();

        world.Scenes.UnloadAsync(level);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(world.FindFirst<Marker>());
    }

    [Fact]
    public void Search_follows_load_order_then_creation_order()
    {
        var world = TestScenes.NewWorld();
        var first = world.CreateObject("1").AddComponent<Marker>();
        var second = world.CreateObject("2").AddComponent<Marker>();
        var inactive = world.CreateObject("3");
        inactive.AddComponent<Marker>();
        inactive.SetActive(false);
        // The third marker is missing because its object is inactive: the search passes over
        // inactive objects.
        Assert.Equal(new[] { first, second }, world.FindAll<Marker>());
    }

    [Fact]
    public void A_scene_that_fails_to_build_reports_after_the_other_operations_of_the_frame_completed()
    {
        var world = new World();
        world.Scenes.Source = new TestScenes(
            ("root", (w, s) => w.CreateObject("root", s)),
            ("broken", (w, s) => throw new InvalidDataException("bad level")),
            ("level", (w, s) => w.CreateObject("thing", s).AddComponent<Marker>()));
        world.Scenes.Load(0);
        Scene? loaded = null;
        world.Scenes.LoadAsync(1);
        world.Scenes.LoadAsync(2, s => loaded = s);

        // The builder's exception comes out of Step, not out of LoadAsync, and not before the load
        // queued after it has completed and called back.
        Assert.Throws<InvalidDataException>(() => world.Step(1f / 60f));
        Assert.NotNull(loaded);
        // The scene that failed to build is not left registered under its index.
        Assert.Null(world.Scenes.GetSceneByBuildIndex(1));
    }
}
