/*
 * Damages a small set of valid content and builds its scene, which must either succeed or throw a
 * ContentException that names one of the three files. One test edits raw characters, which often
 * breaks the JSON itself; the other swaps whole values, so the text still parses and the damage
 * reaches later checks. Both hand their texts to LoadOrFailWithContentError in the order of Files,
 * since a text is matched to its path by index. Any other exception escapes and fails the case.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Engine.Content;
using Engine.Core;

namespace Engine.Tests.Content;

/// <summary>Valid content damaged at random places: it loads, or it fails with a content error that names a file of it.</summary>
public class DamagedContentTests
{
    private const string Prefab = """
        { "name": "Cannon", "layer": "Ball", "transform": { "position": [0, -7], "rotation": 15, "scale": [1, 1] },
          "components": { "Linker": { "Target": "@Gun/Muzzle", "Anchor": "@.", "Tuned": "@Gun", "Many": ["@Gun"] } },
          "children": [ { "name": "Gun", "components": { "Tuned": { "Power": 2, "Mode": "Running", "Tint": "#FF8800",
            "Aim": [1, 2], "Numbers": [1, 2], "Sprite": "sprite_gun", "Sides": ["Left"] } },
            "children": [ { "name": "Muzzle" } ] } ] }
        """;

    /// <summary>
    /// Names the prefab and the settings file by path, which is how damage to those two reaches a
    /// load that asks only for this scene.
    /// </summary>
    private const string Level = """
        { "objects": [
          { "prefab": "prefabs/cannon.json", "children": { "Gun": { "components": { "Tuned": { "Count": 3 } } } } },
          { "name": "Belt", "active": false, "components": { "Activatable": { "Label": "belt" }, "SettingsHolder": { "Settings": "settings/global.json" } } },
          { "name": "Switch", "components": { "Switch": { "OnActivate": [ { "target": "@Belt", "action": "Activate" } ] } } },
        ] }
        """;

    private const string Settings = """{ "LevelScenes": [1, 2], "BottleCrashTolerance": 4, "StartMode": "Idle" }""";

    /// <summary>
    /// The empty fragment makes an edit a pure deletion, or no change at all when it also removes
    /// nothing.
    /// </summary>
    private static readonly string[] Fragments = ["", "{", "}", "[", "]", ",", ":", "\"", "@", "/", "..", "0", "-1", "2.5", "1e40", "true", "null", "\"x\"", "[]", "{}", "#"];

    /// <summary>
    /// Each entry must be complete JSON, because the test parses it before putting it into a tree.
    /// </summary>
    private static readonly string[] Replacements =
        ["0", "-1", "2.5", "1e40", "true", "null", "\"x\"", "\"@Gun\"", "\"@..\"", "\"@Nowhere\"", "\"#12\"", "[]", "{}", "[1, \"a\"]", "{ \"x\": 1 }", "[[1, 2]]"];

    private static readonly (string Path, string Text)[] Files = [("prefabs/cannon.json", Prefab), ("scenes/level.json", Level), ("settings/global.json", Settings)];

    [Fact]
    public void Files_damaged_at_random_characters_fail_only_with_a_content_error_that_names_a_file()
    {
        var edit = Gen.Select(Gen.Int[0, Files.Length - 1], Gen.Double[0, 1], Gen.Int[0, 3], Gen.OneOf(Fragments));

        edit.Array[1, 4].Sample(edits =>
        {
            // Each case edits its own array, as Files is shared by all cases.
            var texts = Files.Select(file => file.Text).ToArray();
            foreach (var (file, at, remove, insert) in edits)
            {
                // The fraction is scaled to the current length, which earlier edits may have
                // changed: 0.5 of 70 characters gives position 35.
                var position = (int)(at * texts[file].Length);
                // Removal is cut off at the end of the text: at position 69 of 70, a request for 3
                // characters removes 1.
                texts[file] = texts[file].Remove(position, Math.Min(remove, texts[file].Length - position)).Insert(position, insert);
            }
            LoadOrFailWithContentError(texts);
        }, iter: 300);
    }

    [Fact]
    public void Files_with_random_values_swapped_for_others_fail_only_with_a_content_error_that_names_a_file()
    {
        var edit = Gen.Select(Gen.Int[0, Files.Length - 1], Gen.Double[0, 1], Gen.OneOf(Replacements));

        edit.Array[1, 3].Sample(edits =>
        {
            // Trees are parsed afresh because the swaps alter them; trailing commas are allowed
            // because Level has one after its last object.
            var trees = Files.Select(file => JsonNode.Parse(file.Text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true })!).ToArray();
            foreach (var (file, at, replacement) in edits)
            {
                // Collected again for each edit, since an earlier swap may have removed or added
                // values. With 10 values, a fraction of 0.5 picks index 1 + 4 = 5, and index 0 is
                // never picked.
                var values = new List<JsonNode>();
                Collect(trees[file], values);
                if (values.Count < 2)
                    continue;
                // The top-level value stays, so that the damage reaches past the first check.
                var victim = values[1 + (int)(at * (values.Count - 2))];
                // Parsed for each use because a JsonNode can have only one parent; the text 'null'
                // gives a null reference, which the setters below store as JSON null.
                var value = JsonNode.Parse(replacement);
                if (victim.Parent is JsonObject obj)
                    obj[victim.GetPropertyName()] = value;
                else
                    ((JsonArray)victim.Parent!)[victim.GetElementIndex()] = value;
            }
            LoadOrFailWithContentError(trees.Select(tree => tree.ToJsonString()).ToArray());
        }, iter: 300);
    }

    /// <summary>
    /// Adds a node before its children, so the top-level value comes first in the list, as the
    /// caller's index relies on.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        // JSON null is a null reference with no parent to ask, so it cannot be chosen for a swap.
        if (node is null)
            return;
        into.Add(node);
        if (node is JsonObject obj)
        {
            foreach (var (_, value) in obj)
                Collect(value, into);
        }
        else if (node is JsonArray array)
        {
            foreach (var item in array)
                Collect(item, into);
        }
    }

    private static void LoadOrFailWithContentError(string[] texts)
    {
        using var folder = new ContentFolder(Files.Select((file, i) => (file.Path, texts[i])).ToArray());
        var world = Core.TestScenes.NewWorld();
        // A load that succeeds needs no further check, since some damage leaves the content valid.
        try
        {
            folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");
        }
        catch (ContentException error)
        {
            Assert.Contains(error.File, Files.Select(file => file.Path));
            Assert.StartsWith(error.File, error.Message);
        }
    }
}
