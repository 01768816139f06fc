/*
 * Feeds broken content to the loader and checks what it reports and what it leaves behind. A table
 * maps a case name to a small set of files and the error expected from them. The theory writes
 * those files to a folder, supplies a build list where the case has none, applies the case's extra
 * preparation and loads scene 0 into a new world. It then compares the exception with the table
 * and checks that the world is empty. A separate test builds a faulty scene into one that already
 * holds an object, which must be all that remains.
 */
using Engine.Content;
using Engine.Core;

namespace Engine.Tests.Content;

/// <summary>
/// The table is static and only read; what a test changes, its folder and its world, it creates for
/// itself. That keeps the cases independent of the order they run in.
/// </summary>
public class ContentErrorTests
{
    /// <summary>What a bad file must say: where (file, line, JSON path) and a phrase of what was expected.</summary>
    private sealed record ErrorCase(string File, int? Line, string? JsonPath, string Phrase, (string Path, string Text)[] Files, Action<ContentFolder>? Prepare = null);

    /// <summary>
    /// The default build list names this path as its only scene, and the cases that bring their own
    /// list put it first, so scene 0 is this file throughout.
    /// </summary>
    private const string LevelPath = "scenes/level.json";

    /// <summary>A scene file whose objects start on line 2: line n of <paramref name="objects"/> is line n + 1 of the file.</summary>
    private static (string, string) Level(string objects) => (LevelPath, "{ \"objects\": [\n" + objects + "\n] }");

    /// <summary>
    /// Expected lines count from 1 in the finished file. In "wrong value type" the bad Power is on
    /// the third line of the raw string, and Level puts one line before it, hence 4. A fault in a
    /// prefab or settings file is expected under that file's name, but a reference to a missing
    /// file under the file that holds the reference. Prepare covers what a list of texts cannot
    /// express, such as invalid UTF-8, links and files outside the root. Keys must differ: with
    /// this initializer syntax a repeated key replaces the earlier case without an error.
    /// </summary>
    private static readonly Dictionary<string, ErrorCase> Cases = new()
    {
        ["not JSON"] = new(LevelPath, 3, "$.objects", "not valid JSON", [Level("""
            { "name": "A" }
            { "name": "B" }
            """)]),
        ["empty file"] = new(LevelPath, null, null, "the file cannot be read: it is empty, or it is a pipe or a device rather than a file; expected a file of JSON", [(LevelPath, "")]),
        ["file of white space"] = new(LevelPath, 1, "$", "expected a JSON value, found an empty file", [(LevelPath, " \n\t")]),
        ["empty prefab file"] = new(LevelPath, 2, "$.objects[0].prefab", "'prefabs/box.json' cannot be read: it is empty, or it is a pipe or a device rather than a file", [Level("""
            { "prefab": "prefabs/box.json" }
            """), ("prefabs/box.json", "")]),
        ["folder where a prefab file should be"] = new(LevelPath, 2, "$.objects[0].prefab", "'prefabs/box.json' is a folder; expected a file", [Level("""
            { "prefab": "prefabs/box.json" }
            """), ("prefabs/box.json/inside.json", "{}")]),
        ["file too large"] = new(LevelPath, 2, "$.objects[0].prefab", $"'prefabs/box.json' cannot be read: it is larger than the {ContentRoot.MaxFileBytes} bytes such a file may hold", [Level("""
            { "prefab": "prefabs/box.json" }
            """), ("prefabs/box.json", "{}")],
            folder => File.WriteAllText(Path.Combine(folder.Folder, "prefabs/box.json"), "{}" + new string(' ', ContentRoot.MaxFileBytes))),
        ["path through .. that stays inside"] = new(LevelPath, 2, "$.objects[0].prefab", "'prefabs/../prefabs/box.json' stays inside the content folder but goes there through '..'; expected a relative path inside the content folder with forward slashes, like \"prefabs/cannon.json\", here \"prefabs/box.json\"", [Level("""
            { "prefab": "prefabs/../prefabs/box.json" }
            """), ("prefabs/box.json", "{}")]),
        ["text after the value"] = new(LevelPath, 2, "$", "not valid JSON", [(LevelPath, "{ \"objects\": [] }\n]")]),
        ["not UTF-8"] = new(LevelPath, 2, "$.objects[0].name", "UTF-8", [(LevelPath, "")],
            folder => File.WriteAllBytes(Path.Combine(folder.Folder, LevelPath), [.. "{ \"objects\": [\n{ \"name\": \""u8, 0xC3, 0x28, .. "\" }\n] }"u8])),
        ["a key twice"] = new(LevelPath, 3, "$.objects[0].name", "the key 'name' appears twice", [Level("""
            { "name": "A",
              "name": "B" }
            """)]),
        ["unknown key of an object"] = new(LevelPath, 2, "$.objects[0].colour", "unknown key 'colour'; expected one of: name, tag", [Level("""
            { "name": "A", "colour": "red" }
            """)]),
        ["unknown component type"] = new(LevelPath, 3, "$.objects[0].components.Bottel", "unknown component type 'Bottel'; expected one of: ", [Level("""
            { "name": "A", "components": {
              "Bottel": {} } }
            """)]),
        ["second component without #2"] = new(LevelPath, 2, "$.objects[0].components['Tuned#3']", "expected the key 'Tuned#2'", [Level("""
            { "name": "A", "components": { "Tuned": {}, "Tuned#3": {} } }
            """)]),
        ["unknown field"] = new(LevelPath, 3, "$.objects[0].components.Tuned.Powr", "Tuned has no field 'Powr'; expected one of: Flag, Count, Power", [Level("""
            { "name": "A", "components": { "Tuned": {
              "Powr": 2 } } }
            """)]),
        ["private field without the mark"] = new(LevelPath, 2, "$.objects[0].components.Tuned.hidden", "Tuned has no field 'hidden'", [Level("""
            { "name": "A", "components": { "Tuned": { "hidden": 2 } } }
            """)]),
        ["read-only field"] = new(LevelPath, 2, "$.objects[0].components.Tuned.Fixed", "Tuned has no field 'Fixed'", [Level("""
            { "name": "A", "components": { "Tuned": { "Fixed": 2 } } }
            """)]),
        ["wrong value type"] = new(LevelPath, 4, "$.objects[1].components.Tuned.Power", "expected a number, found the string \"four\"", [Level("""
            { "name": "A" },
            { "name": "B", "components": { "Tuned": {
                "Power": "four" } } }
            """)]),
        ["fraction for an integer"] = new(LevelPath, 2, "$.objects[0].components.Tuned.Count", "expected a whole number, found 2.5", [Level("""
            { "name": "A", "components": { "Tuned": { "Count": 2.5 } } }
            """)]),
        ["number too large for an integer"] = new(LevelPath, 2, "$.objects[0].components.Tuned.Count", "the number 3e9 is out of range for a 32-bit integer", [Level("""
            { "name": "A", "components": { "Tuned": { "Count": 3e9 } } }
            """)]),
        ["number too large for a float"] = new(LevelPath, 2, "$.objects[0].components.Tuned.Power", "the number 1e39 is out of range; expected a number from -1000000 to 1000000", [Level("""
            { "name": "A", "components": { "Tuned": { "Power": 1e39 } } }
            """)]),
        ["position far past any level"] = new(LevelPath, 2, "$.objects[0].transform.position[0]", "the number 1e30 is out of range", [Level("""
            { "name": "A", "transform": { "position": [1e30, 0] } }
            """)]),
        ["scale of zero"] = new(LevelPath, 2, "$.objects[0].transform.scale", "a scale of 0 on an axis folds the object flat", [Level("""
            { "name": "A", "transform": { "scale": [1, 0] } }
            """)]),
        ["box without width"] = new(LevelPath, 3, "$.objects[0].components.BoxCollider2D.size", "expected every component above zero, found an array of 2", [Level("""
            { "name": "A", "components": {
              "BoxCollider2D": { "size": [0, 1] } } }
            """)]),
        ["mass of zero"] = new(LevelPath, 2, "$.objects[0].components.RigidBody2D.mass", "expected a number above zero, found the number -1", [Level("""
            { "name": "A", "components": { "RigidBody2D": { "mass": -1 } } }
            """)]),
        ["mass of zero set by an instance"] = new(LevelPath, 2, "$.objects[0].components.RigidBody2D.mass", "expected a number above zero, found the number 0", [Level("""
            { "prefab": "prefabs/box.json", "components": { "RigidBody2D": { "mass": 0 } } }
            """), ("prefabs/box.json", """{ "name": "Box", "components": { "RigidBody2D": { "mass": 2 } } }""")]),
        ["unknown enum name"] = new(LevelPath, 2, "$.objects[0].components.Tuned.Mode", "expected one of Idle, Running, found the string \"Walking\"", [Level("""
            { "name": "A", "components": { "Tuned": { "Mode": "Walking" } } }
            """)]),
        ["vector of three for a 2D vector"] = new(LevelPath, 2, "$.objects[0].components.Tuned.Aim", "expected a 2D vector", [Level("""
            { "name": "A", "components": { "Tuned": { "Aim": [1, 2, 3] } } }
            """)]),
        ["colour channel out of 0..1"] = new(LevelPath, 2, "$.objects[0].components.Tuned.Tint.r", "outside 0..1", [Level("""
            { "name": "A", "components": { "Tuned": { "Tint": { "r": 255, "g": 0, "b": 0 } } } }
            """)]),
        ["null item in a list"] = new(LevelPath, 2, "$.objects[0].components.Tuned.Numbers[1]", "a list cannot hold an empty entry", [Level("""
            { "name": "A", "components": { "Tuned": { "Numbers": [1, null] } } }
            """)]),
        ["field of a type content cannot write"] = new(LevelPath, 2, "$.objects[0].components.Tuned.Table", "a field of type Dictionary<string, int> cannot be set from content", [Level("""
            { "name": "A", "components": { "Tuned": { "Table": null } } }
            """)]),
        ["reference to an object that does not exist"] = new(LevelPath, 3, "$.objects[1].components.Linker.Target", "'@Level/Cannon' names no object: none of the children of 'Level' is named 'Cannon' (there are: Canon)", [Level("""
            { "name": "Level", "children": [ { "name": "Canon" } ] },
            { "name": "Hud", "components": { "Linker": { "Target": "@Level/Cannon" } } }
            """)]),
        ["reference to a root that does not exist"] = new(LevelPath, 2, "$.objects[0].components.Linker.Target", "none of the scene's root objects is named 'Nowhere'", [Level("""
            { "name": "Hud", "components": { "Linker": { "Target": "@Nowhere" } } }
            """)]),
        ["reference without @"] = new(LevelPath, 2, "$.objects[0].components.Linker.Target", "expected a reference like \"@Cannon/Gun\"", [Level("""
            { "name": "Hud", "components": { "Linker": { "Target": "Hud" } } }
            """)]),
        ["reference above the top"] = new(LevelPath, 2, "$.objects[0].components.Linker.Target", "'@../..' climbs above the top of the scene", [Level("""
            { "name": "Hud", "components": { "Linker": { "Target": "@../.." } } }
            """)]),
        ["ambiguous reference"] = new(LevelPath, 4, "$.objects[2].components.Linker.Target", "'@Twin' is ambiguous", [Level("""
            { "name": "Twin" },
            { "name": "Twin" },
            { "name": "Hud", "components": { "Linker": { "Target": "@Twin" } } }
            """)]),
        ["component reference to an object without it"] = new(LevelPath, 3, "$.objects[1].components.Linker.Tuned", "'Empty' has no Tuned component (it has none)", [Level("""
            { "name": "Empty" },
            { "name": "Hud", "components": { "Linker": { "Tuned": "@Empty" } } }
            """)]),
        ["unknown action"] = new(LevelPath, 3, "$.objects[1].components.Switch.OnActivate[0].action", "no component of 'Belt' has the action 'Explode'; expected one of its actions (Activate)", [Level("""
            { "name": "Belt", "components": { "Activatable": {} } },
            { "name": "Switch", "components": { "Switch": { "OnActivate": [ { "target": "@Belt", "action": "Explode" } ] } } }
            """)]),
        ["action of a component the target lacks"] = new(LevelPath, 3, "$.objects[1].components.Switch.OnActivate[0].component", "'Belt' has no Lamp component", [Level("""
            { "name": "Belt", "components": { "Activatable": {} } },
            { "name": "Switch", "components": { "Switch": { "OnActivate": [ { "target": "@Belt", "component": "Lamp", "action": "Dim" } ] } } }
            """)]),
        ["unknown layer"] = new(LevelPath, 2, "$.objects[0].layer", "there is no layer named 'Lava'", [Level("""
            { "name": "A", "layer": "Lava" }
            """)]),
        ["unknown asset name"] = new(LevelPath, 2, "$.objects[0].components.Tuned.Sprite", "there is no TestSprite named 'glass'", [Level("""
            { "name": "A", "components": { "Tuned": { "Sprite": "glass" } } }
            """)]),
        ["asset resolver that fails"] = new(LevelPath, 2, "$.objects[0].components.Tuned.Sprite", "could not be read as a TestSprite: the recipe of sprite_unreadable has no shapes", [Level("""
            { "name": "A", "components": { "Tuned": { "Sprite": "sprite_unreadable" } } }
            """)]),
        ["unknown prefab"] = new(LevelPath, 2, "$.objects[0].prefab", "there is no file 'prefabs/canon.json' in the content folder", [Level("""
            { "prefab": "prefabs/canon.json" }
            """)]),
        ["unknown settings file"] = new(LevelPath, 2, "$.objects[0].components.SettingsHolder.Settings", "there is no file 'settings/globl.json'", [Level("""
            { "name": "A", "components": { "SettingsHolder": { "Settings": "settings/globl.json" } } }
            """)]),
        ["path that climbs out with .."] = new(LevelPath, 2, "$.objects[0].prefab", "'../outside.json' climbs out with '..'", [Level("""
            { "prefab": "../outside.json" }
            """)], folder => File.WriteAllText(Path.Combine(folder.Parent, "outside.json"), "{}")),
        ["absolute path"] = new(LevelPath, 2, "$.objects[0].prefab", "is an absolute path", [Level("""
            { "prefab": "/etc/hostname" }
            """)]),
        ["symbolic link out of the root"] = new(LevelPath, 2, "$.objects[0].prefab", "'prefabs/cannon.json' leads out of the content folder through a symbolic link", [Level("""
            { "prefab": "prefabs/cannon.json" }
            """)], folder =>
        {
            // The target is a well-formed prefab, so following the link would give a load without
            // errors and the test would fail. Only a refusal of the link itself can produce the
            // expected message.
            File.WriteAllText(Path.Combine(folder.Parent, "outside.json"), "{ \"name\": \"Outside\" }");
            // The case lists no file under prefabs, and a link cannot be created in a folder that
            // does not exist. CreateDirectory does nothing if the folder is already there.
            Directory.CreateDirectory(Path.Combine(folder.Folder, "prefabs"));
            // The path written in the scene is plain and relative, with no '..' in it, so its text
            // gives nothing away. Only where the link points shows that it leaves the content
            // folder.
            File.CreateSymbolicLink(Path.Combine(folder.Folder, "prefabs/cannon.json"), Path.Combine(folder.Parent, "outside.json"));
        }),
        ["symbolic link to a folder out of the root"] = new(LevelPath, 2, "$.objects[0].prefab", "'prefabs/cannon.json' leads out of the content folder through a symbolic link", [Level("""
            { "prefab": "prefabs/cannon.json" }
            """)], folder =>
        {
            // A sibling of the content folder, outside the root but near enough for a short
            // relative link to reach it.
            var elsewhere = Directory.CreateDirectory(Path.Combine(folder.Parent, "elsewhere")).FullName;
            // The file name must equal the last part of the path in the scene: the link stands in
            // for the folder only, so prefabs/cannon.json ends up at elsewhere/cannon.json.
            File.WriteAllText(Path.Combine(elsewhere, "cannon.json"), "{ \"name\": \"Outside\" }");
            // A relative target is resolved from the folder that holds the link, here the content
            // folder, so a single '..' reaches the parent. The file at the end is an ordinary one
            // and the link sits earlier in the path, so looking at the last part alone would not
            // find it. Nothing may exist at prefabs beforehand, or creating the link fails.
            Directory.CreateSymbolicLink(Path.Combine(folder.Folder, "prefabs"), "../elsewhere");
        }),
        ["prefab that contains itself"] = new("prefabs/b.json", 2, "$.children[0].prefab", "the prefab 'prefabs/a.json' contains itself (prefabs/a.json → prefabs/b.json → prefabs/a.json)", [Level("""
            { "prefab": "prefabs/a.json" }
            """), ("prefabs/a.json", "{ \"name\": \"A\", \"children\": [ { \"prefab\": \"prefabs/b.json\" } ] }"), ("prefabs/b.json", "{ \"name\": \"B\",\n \"children\": [ { \"prefab\": \"prefabs/a.json\" } ] }")]),
        ["bad field inside a prefab"] = new("prefabs/box.json", 3, "$.components.Tuned.Count", "expected a whole number, found true", [Level("""
            { "prefab": "prefabs/box.json" }
            """), ("prefabs/box.json", "{ \"name\": \"Box\",\n  \"components\": { \"Tuned\": {\n    \"Count\": true } } }")]),
        ["override of a child the prefab lacks"] = new(LevelPath, 2, "$.objects[0].children.Lid", "'Lid' names no object: none of the children of 'Box' is named 'Lid' (there are none)", [Level("""
            { "prefab": "prefabs/box.json", "children": { "Lid": {} } }
            """), ("prefabs/box.json", "{ \"name\": \"Box\" }")]),
        ["override of a component the prefab lacks"] = new(LevelPath, 2, "$.objects[0].components.Linker", "'Box' from prefabs/box.json has no Linker to change (it has Tuned)", [Level("""
            { "prefab": "prefabs/box.json", "components": { "Linker": {} } }
            """), ("prefabs/box.json", "{ \"name\": \"Box\", \"components\": { \"Tuned\": {} } }")]),
        ["bad field inside a settings file"] = new("settings/global.json", 2, "$.BottleCrashTolerence", "TestSettings has no field 'BottleCrashTolerence'; expected one of: LevelScenes, BottleCrashTolerance", [Level("""
            { "name": "A", "components": { "SettingsHolder": { "Settings": "settings/global.json" } } }
            """), ("settings/global.json", "{ \"LevelScenes\": [],\n  \"BottleCrashTolerence\": 4 }")]),
        ["level scene past the build list"] = new("settings/global.json", 2, "$.LevelScenes[1]", "build.json has no scene 99; expected a scene from 1 to 1 (0 is the root scene)", [Level("""
            { "name": "A", "components": { "SettingsHolder": { "Settings": "settings/global.json" } } }
            """), ("scenes/level_02.json", "{ \"objects\": [] }"), ("build.json", "{ \"scenes\": [\"scenes/level.json\", \"scenes/level_02.json\"] }"),
            ("settings/global.json", "{ \"LevelScenes\": [1,\n  99] }")]),
        ["root scene as a level scene"] = new("settings/global.json", 1, "$.LevelScenes[0]", "0 is the root scene, which stays loaded; expected a scene of build.json from 1 to 1", [Level("""
            { "name": "A", "components": { "SettingsHolder": { "Settings": "settings/global.json" } } }
            """), ("scenes/level_02.json", "{ \"objects\": [] }"), ("build.json", "{ \"scenes\": [\"scenes/level.json\", \"scenes/level_02.json\"] }"),
            ("settings/global.json", "{ \"LevelScenes\": [0, 1] }")]),
        ["settings file that is not an object"] = new("settings/global.json", 1, "$", "expected the settings of TestSettings: an object with its fields, found an array of 0", [Level("""
            { "name": "A", "components": { "SettingsHolder": { "Settings": "settings/global.json" } } }
            """), ("settings/global.json", "[]")]),
        ["settings file that refers to a scene object"] = new("settings/global.json", 1, "$.Spawn", "a settings file cannot refer to objects of a scene", [Level("""
            { "name": "A", "components": { "SettingsHolder": { "Settings": "settings/global.json" } } }
            """), ("settings/global.json", "{ \"Spawn\": \"@A\" }")]),
        ["build list that names a missing scene"] = new("build.json", 3, "$.scenes[1]", "there is no file 'scenes/level_02.json' in the content folder", [Level(""), ("build.json", "{ \"scenes\": [\n  \"scenes/level.json\",\n  \"scenes/level_02.json\"] }")]),
        ["build list that names a folder"] = new("build.json", 3, "$.scenes[1]", "'scenes/level_02.json' is a folder; expected a scene file", [Level(""), ("scenes/level_02.json/x.json", "{}"),
            ("build.json", "{ \"scenes\": [\n  \"scenes/level.json\",\n  \"scenes/level_02.json\"] }")]),
    };

    /// <summary>
    /// Hands out only the names. A string is something xUnit can show and serialize as a test
    /// argument, which a record holding a delegate is not; the test looks the rest up by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Runs once per entry of the table, so a new kind of fault needs a new entry and no new test
    /// code. The checks go from the exception's properties to its text and end with the state of
    /// the world.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Bad_content_stops_the_load_with_one_message_that_names_the_file_the_line_and_the_place(string name)
    {
        var errorCase = Cases[name];
        // Stays in scope to the end of the test, because the loader reads from the folder during
        // the load and the checks below still need its parent path.
        using var folder = new ContentFolder(errorCase.Files);
        // Loading by index needs a build list, but most cases are not about it and leave it out. A
        // case that has one keeps it, since writing the default over it would remove the very
        // fault under test. The match is on the exact path, so the cases must spell it as the
        // constant does.
        if (!errorCase.Files.Any(file => file.Path == ContentSceneSource.BuildListPath))
            folder.Write(ContentSceneSource.BuildListPath, $"{{ \"scenes\": [\"{LevelPath}\"] }}");
        // Comes after the files are written and before a loader exists. Some preparations
        // overwrite a file from the list: "file too large" first lists a small prefabs/box.json,
        // which also provides the folder, and then replaces it with one two bytes over the limit.
        errorCase.Prepare?.Invoke(folder);
        // Nothing is created in this world before the load, so whatever is counted at the end must
        // come from the failed load.
        var world = new World();

        // Assert.Throws accepts exactly ContentException, not a derived type, so a JsonException
        // or IOException that escapes the loader fails the test. Creating the source and loading
        // the scene are both inside, so the error may come from either step.
        var error = Assert.Throws<ContentException>(() =>
        {
            // The source must be set before Load, which finds the scene for an index through it.
            world.Scenes.Source = new ContentSceneSource(folder.Loader());
            world.Scenes.Load(0);
        });

        // Comparing the three as one tuple shows the whole place when a case fails, not just the
        // first part that differs. For the empty file both line and path are null, as there is no
        // text to point at.
        Assert.Equal((errorCase.File, errorCase.Line, errorCase.JsonPath), (error.File, error.Line, error.JsonPath));
        // The table holds only a fragment, so the wording around it may change freely. The match
        // is case-sensitive and independent of culture, and the second argument prints the real
        // message on failure.
        Assert.True(error.Message.Contains(errorCase.Phrase, StringComparison.Ordinal), error.Message);
        Assert.StartsWith(errorCase.Line is null ? $"{errorCase.File}: " : $"{errorCase.File}, line {errorCase.Line}, {errorCase.JsonPath}: ", error.Message);
        // Messages name files relative to the content folder. The content folder lies under this
        // parent, so its full path would contain the parent's and one check covers both, including
        // the cases whose links or paths lead outside.
        Assert.DoesNotContain(folder.Parent, error.Message);
        // One step at 60 per second gives leftovers of the load a chance to show up, and shows
        // that the world still runs after the failure.
        world.Step(1f / 60f);
        // In "wrong value type" the object A is sound and stands before the faulty B; it must not
        // survive either.
        Assert.Equal(0, world.LiveObjectCount);
    }

    /// <summary>
    /// Calls BuildScene directly, with neither a build list nor a scene source, because the scene
    /// being built into must already hold something. The theory above starts from an empty world
    /// and could not tell a rollback from a scene that was wiped.
    /// </summary>
    [Fact]
    public void A_scene_that_fails_part_way_leaves_the_scene_it_was_built_into_as_it_was()
    {
        // The fault, a string where Power takes a number, comes after a sound object with a child.
        // A loader that builds in document order therefore has something to undo when it fails.
        using var folder = new ContentFolder(Level("""
            { "name": "Built first", "children": [ { "name": "Child" } ] },
            { "name": "Broken", "components": { "Tuned": { "Power": "high" } } }
            """));
        var world = Core.TestScenes.NewWorld();
        var scene = world.Scenes.ActiveScene;
        // Has to exist before the build, as it stands for the earlier content of the scene. The
        // last assertion relies on CreateObject putting it into the active scene.
        var kept = world.CreateObject("Kept");

        // The scene is passed in by the caller and not created by the load, so throwing it away is
        // no way to clean up; only what this call added may go.
        Assert.Throws<ContentException>(() => folder.Loader().BuildScene(world, scene, LevelPath));
        // Stepping first means the check sees the scene as it is once the world has moved on, not
        // just at the moment of the exception.
        world.Step(1f / 60f);

        // Compares the whole list, so it fails both if "Built first" is left behind and if the
        // object that was there before is gone.
        Assert.Equal([kept], scene.Objects);
    }
}
