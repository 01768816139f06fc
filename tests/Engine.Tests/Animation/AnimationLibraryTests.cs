/*
 * Checks that scene files can refer to animation controllers by name and that the library resolves
 * those names to assets while a scene is built. Each test writes a temporary set of content files,
 * registers the library with a component registry, and only then builds the scene through a loader
 * that uses the same registry. The outcome is read either from the components in the world or from
 * the exception that stops the load.
 */
using Engine.Animation;
using Engine.Content;
using Engine.Tests.Content;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class AnimationLibraryTests
{
    /// <summary>
    /// The keys rise from 1 to 2 in half a second and fall back, so a scale.x between 1 and 2 tells
    /// how far the clip has played.
    /// </summary>
    private const string Pulse = """
        {
          "states": { "Pulse": { "clip": "Pulse" } },
          "clips": { "Pulse": { "length": 1, "loop": true, "tracks": [{ "property": "scale.x", "keys": [[0, 1], [0.5, 2], [1, 1]] }] } },
        }
        """;

    /// <summary>
    /// Two objects name the same controller and only the first sets a speed, so sharing the asset
    /// can be told apart from sharing playback settings.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Pad", "components": { "AnimationController": { "Controller": "pulse", "Speed": 0.5 } } },
          { "name": "Other", "components": { "AnimationController": { "Controller": "pulse" } } },
        ] }
        """;

    [Fact]
    public void Scenes_name_controllers_that_are_read_once_and_shared()
    {
        using var folder = new ContentFolder(("animation/pulse.json", Pulse), ("scenes/level.json", Scene));
        var world = TestScenes.NewWorld();
        var registry = TestComponents.Registry();
        new AnimationLibrary(new ContentRoot(folder.Folder)).RegisterInto(registry);

        folder.Loader(registry).BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");
        // At half speed a quarter of a second plays an eighth of the clip, halfway up to the first key.
        world.Step(0.25f);

        var controllers = world.FindAll<AnimationController>();
        Assert.Same(controllers[0].Controller, controllers[1].Controller);
        Assert.Equal(0.5f, controllers[0].Speed);
        // 0.25 s at speed 0.5 is 0.125 s of clip, a quarter of the span from the key at 0 to the
        // key at 0.5, so linear interpolation gives 1 + 0.25 · (2 − 1) = 1.25.
        Assert.Equal(1.25f, controllers[0].Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData("\"pulse\"", null, "there is no AnimationControllerAsset named 'pulse'")]
    [InlineData("\"broken\"", "animation/broken.json", "there is no clip 'Nope'")]
    public void A_missing_or_broken_controller_stops_the_scene_load_with_its_place(string name, string? faultyFile, string problem)
    {
        // The name parameter brings its own JSON quotes, so it is pasted into the scene text as a
        // complete string value.
        using var folder = new ContentFolder(
            ("animation/broken.json", """{ "states": { "A": { "clip": "Nope" } }, "clips": {} }"""),
            ("scenes/level.json", $$"""{ "objects": [{ "name": "Pad", "components": { "AnimationController": { "Controller": {{name}} } } }] }"""));
        var world = TestScenes.NewWorld();
        var registry = TestComponents.Registry();
        new AnimationLibrary(new ContentRoot(folder.Folder)).RegisterInto(registry);

        var error = Assert.Throws<ContentException>(() => folder.Loader(registry).BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json"));

        // A null faultyFile means the scene itself is at fault for naming an unknown controller; a
        // controller that exists but is broken is blamed on its own file.
        Assert.Equal(faultyFile ?? "scenes/level.json", error.File);
        Assert.Contains(problem, error.Message);
    }
}
