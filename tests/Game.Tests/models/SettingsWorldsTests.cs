/*
 * Checks how SettingsWorlds groups levels into worlds, each given by a name, its first level scene
 * and its music. WorldOf is tried on a small made-up set of worlds, then the shipped settings file
 * is checked against the level catalogue and the sound library. Last, faulty files written to a
 * temporary folder must be refused by ContentLoader with the place of the fault.
 */
using Engine.Audio;
using Engine.Content;
using Shatterball.Tools.Replay;

namespace Settings.Tests;

public class SettingsWorldsTests
{
    /// <summary>
    /// Worlds 0, 1 and 2 begin at the scenes "a", "c" and "e"; the expected numbers below are
    /// indexes into this list.
    /// </summary>
    private static readonly SettingsWorlds Three = new()
    {
        Worlds = [new("Meadow", "a", "m1"), new("Desert", "c", "m2"), new("City", "e", "m3")],
    };

    [Theory]
    // A level joins the world it is played in, wherever it is inserted.
    [InlineData(new[] { "a", "b", "c", "d", "e" }, new[] { 0, 0, 1, 1, 2 })]
    [InlineData(new[] { "a", "new", "b", "c", "d", "e", "last" }, new[] { 0, 0, 0, 1, 1, 2, 2 })]
    // Before the first world's first level, the first world; a world whose first level is gone joins no level.
    [InlineData(new[] { "new", "a", "b", "e" }, new[] { 0, 0, 0, 2 })]
    // Worlds reordered: each level goes with the first level played last before it.
    [InlineData(new[] { "e", "f", "a", "b", "c" }, new[] { 2, 2, 0, 0, 1 })]
    public void EachLevelBelongsToTheLastWorldThatBeganAtOrBeforeIt(string[] levelScenes, int[] worlds) =>
        Assert.Equal(worlds, Enumerable.Range(0, levelScenes.Length).Select(level => Three.WorldOf(levelScenes, level)));

    /// <summary>
    /// With no world to fall back on the answer is -1, so a caller must be ready for it before
    /// using the result as an index.
    /// </summary>
    [Fact]
    public void WithoutWorldsNoLevelHasOne() => Assert.Equal(-1, new SettingsWorlds().WorldOf(["a"], 0));

    [Fact]
    public void TheShippedWorldsBeginInPlayOrderAtTheirLevelsAndEachHasItsMusic()
    {
        // Reads the real content from beside the test executable, so it has to be there when the
        // tests run.
        var content = ContentRoot.BesideExecutable();
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        Game.GameComponents.Register(registry);
        var worlds = new ContentLoader(content, registry).LoadSettings<SettingsWorlds>(SettingsWorlds.File);
        var scenes = LevelCatalog.Read(content).Scenes;
        var sounds = SoundLibrary.Load(content);

        Assert.Equal(["Meadow", "Desert", "City", "Mountains", "Sunset castle"], worlds.Worlds.Select(w => w.Name));
        // The first world starts at the very first level, so no shipped level depends on the
        // fallback for levels before it.
        Assert.Equal(scenes[0], worlds.Worlds[0].FirstScene);
        var firstLevels = worlds.Worlds.Select(w => scenes.ToList().IndexOf(w.FirstScene)).ToList();
        // Checked before the order, because IndexOf gives -1 for a scene missing from the
        // catalogue, and a -1 in front would still count as sorted.
        Assert.DoesNotContain(-1, firstLevels);
        Assert.Equal(firstLevels.Order(), firstLevels);
        Assert.All(worlds.Worlds, w => Assert.True(sounds.TryGet(w.Music, out var music) && music.IsMusic, $"{w.Name} plays '{w.Music}'"));
        // GroupBy keeps groups in the order they first appear, so the counts follow play order: 6
        // + 6 + 6 + 3 + 3 makes 24 levels. Adding or moving a level means changing these numbers.
        Assert.Equal([6, 6, 6, 3, 3], Enumerable.Range(0, scenes.Count).GroupBy(level => worlds.WorldOf(scenes, level)).Select(world => world.Count()));
    }

    [Theory]
    [InlineData("""{ "Worlds": [{ "name": "Meadow", "from": "level_01" }] }""", "$.Worlds[0]", "expected a \"music\" member")]
    [InlineData("""{ "Worlds": [{ "name": "", "from": "level_01", "music": "m" }] }""", "$.Worlds[0].name", "expected the world's name")]
    [InlineData("""{ "Worlds": [{ "name": "Meadow", "from": "level_01", "music": "m", "sky": "blue" }] }""", "$.Worlds[0]", "sky")]
    [InlineData("""{ "Worlds": ["Meadow"] }""", "$.Worlds[0]", "expected a world")]
    public void ABadWorldIsRefusedWithItsPlace(string json, string place, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("shatterball-worlds-").FullName;
        try
        {
            // File.WriteAllText does not create folders, so the one that SettingsWorlds.File lies
            // in has to exist first.
            Directory.CreateDirectory(Path.Combine(folder, "settings"));
            File.WriteAllText(Path.Combine(folder, SettingsWorlds.File), json);
            var registry = new ComponentRegistry();
            EngineComponents.Register(registry);
            Game.GameComponents.Register(registry);

            var error = Assert.Throws<ContentException>(() => new ContentLoader(new ContentRoot(folder), registry).LoadSettings<SettingsWorlds>(SettingsWorlds.File));

            Assert.StartsWith(SettingsWorlds.File + ", line 1, " + place, error.Message);
            Assert.Contains(expected, error.Message);
        }
        finally
        {
            // In a finally block so that the folder goes even when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
