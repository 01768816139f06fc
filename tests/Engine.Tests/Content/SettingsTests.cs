/*
 * Checks that a settings file is read into a typed object and that whoever names the same path
 * gets the same instance. One test goes through component fields in a scene, then through
 * LoadSettings and a clone; the other reads an empty file directly.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Content;

public class SettingsTests
{
    private static readonly (string, string) Global = ("settings/global.json", """
        { "LevelScenes": [1, 2, 3], "BottleCrashTolerance": 25.5, "StartMode": "Running", "Icon": "sprite_star" }
        """);

    [Fact]
    public void A_settings_file_maps_onto_its_type_and_every_field_that_names_it_shares_one_instance()
    {
        using var folder = new ContentFolder(Global, ("scenes/level.json", """
            { "objects": [
              { "name": "A", "components": { "SettingsHolder": { "Settings": "settings/global.json" } } },
              { "name": "B", "components": { "SettingsHolder": { "Settings": "settings/global.json" } } },
              { "name": "C", "components": { "SettingsHolder": { "Settings": null } } },
            ] }
            """));
        // The loader is kept in a variable because the later LoadSettings call must go to the one
        // that built the scene for the shared instance to be comparable.
        var loader = folder.Loader();
        var world = TestScenes.NewWorld();

        loader.BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");

        var holders = world.FindAll<SettingsHolder>();
        var settings = holders[0].Settings!;
        Assert.Equal([1, 2, 3], settings.LevelScenes);
        Assert.Equal(25.5f, settings.BottleCrashTolerance);
        Assert.Equal(Mode.Running, settings.StartMode);
        Assert.Equal("sprite_star", settings.Icon!.Name);
        Assert.Same(settings, holders[1].Settings);
        // An authored null leaves the holder without settings and is not treated as a path.
        Assert.Null(holders[2].Settings);
        Assert.Same(settings, loader.LoadSettings<TestSettings>("settings/global.json"));
        // Cloning copies the reference to the settings object, not its contents, so a change made
        // through one holder is seen by the clone too.
        Assert.Same(settings, world.Clone(holders[0].SceneObject).GetComponent<SettingsHolder>()!.Settings);
    }

    [Fact]
    public void Fields_a_settings_file_leaves_out_keep_their_code_defaults()
    {
        using var folder = new ContentFolder(("settings/empty.json", "{}"));

        var settings = folder.Loader().LoadSettings<TestSettings>("settings/empty.json");

        // An empty JSON object sets nothing: the list comes from its initializer, so it is empty
        // and not null, and the number stays 0.
        Assert.Empty(settings.LevelScenes);
        Assert.Equal(0f, settings.BottleCrashTolerance);
    }
}
