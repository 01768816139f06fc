/*
 * Checks that placing a prefab in a scene copies its whole object tree and that overrides written
 * on one instance change that instance alone. Both tests hand JSON texts to a ContentFolder, build
 * scenes/level.json into the active scene of a new world, and then read the objects back through
 * Root and Transform.Find. The first sets a plain instance beside an overridden one; the second
 * nests prefabs, so overrides from two files meet on the same bottles.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tests.Core;

namespace Engine.Tests.Content;

public class PrefabTests
{
    /// <summary>
    /// The suffix in Tuned#2 gives the second Tuned a key of its own, so an override can address
    /// either component. The trailing commas are part of the input, so the loader has to accept
    /// them.
    /// </summary>
    private const string Bottle = """
        {
          "name": "Bottle",
          "tag": "Target",
          "transform": { "position": [0, 0], "scale": 0.5 },
          "components": { "Tuned": { "Power": 1, "Label": "glass" }, "Tuned#2": { "Count": 10 } },
          "children": [
            { "name": "Neck", "transform": { "position": [0, 1] },
              "children": [ { "name": "Cap", "components": { "Tuned": { "Label": "cap" } } } ] },
            { "name": "Shards", "active": false },
          ],
        }
        """;

    /// <summary>
    /// Single throws when no root or more than one root has the name, so a missing or doubled
    /// object fails here and not in a later assertion.
    /// </summary>
    private static SceneObject Root(World world, string name)
    {
        var roots = new List<SceneObject>();
        world.Scenes.ActiveScene.GetRootObjects(roots);
        return roots.Single(r => r.Name == name);
    }

    [Fact]
    public void Instances_copy_the_prefab_and_each_keeps_only_its_own_overrides()
    {
        // Keys under an instance's children are paths made of the prefab's own names: Neck/Cap
        // finds the object even though the same entry renames it to Cork.
        using var folder = new ContentFolder(("prefabs/bottle.json", Bottle), ("scenes/level.json", """
            { "objects": [
              { "prefab": "prefabs/bottle.json" },
              { "prefab": "prefabs/bottle.json", "name": "Bottle2", "layer": "Bottle",
                "transform": { "position": [3, 1] },
                "components": { "Tuned": { "Power": 5 }, "Tuned#2": { "enabled": false } },
                "children": {
                  "Neck/Cap": { "name": "Cork", "components": { "Tuned": { "Label": "cork" } } },
                  "Shards": { "active": true },
                } },
            ] }
            """));
        var world = TestScenes.NewWorld();

        folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");

        var plain = Root(world, "Bottle");
        var changed = Root(world, "Bottle2");
        var plainTuned = plain.Components.OfType<Tuned>().ToList();
        var changedTuned = changed.Components.OfType<Tuned>().ToList();

        Assert.Equal((1f, "glass", 10, true), (plainTuned[0].Power, plainTuned[0].Label, plainTuned[1].Count, plainTuned[1].Enabled));
        // Overrides merge field by field. Power 5 replaces the prefab's 1 while the label stays
        // glass, and switching off Tuned#2 leaves its Count at 10.
        Assert.Equal((5f, "glass", 10, false), (changedTuned[0].Power, changedTuned[0].Label, changedTuned[1].Count, changedTuned[1].Enabled));
        Assert.Equal("Target", changed.Tag);
        // Layer names turn into their index in TestComponents.Layers, where Bottle is entry 6; the
        // plain instance names no layer and gets 0.
        Assert.Equal(6, changed.Layer);
        Assert.Equal(0, plain.Layer);
        // Only the position was overridden: the prefab's scale stays.
        Assert.Equal(new Vector3(3, 1, 0), changed.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f), changed.Transform.LocalScale);

        Assert.Equal("cap", plain.Transform.Find("Neck/Cap")!.SceneObject.GetComponent<Tuned>()!.Label);
        // The rename took effect, so the old path finds nothing and Find returns null.
        Assert.Null(changed.Transform.Find("Neck/Cap"));
        Assert.Equal("cork", changed.Transform.Find("Neck/Cork")!.SceneObject.GetComponent<Tuned>()!.Label);
        Assert.False(plain.Transform.Find("Shards")!.SceneObject.ActiveSelf);
        Assert.True(changed.Transform.Find("Shards")!.SceneObject.ActiveSelf);
        // IsChildOf also counts the transform itself: Bottle, Neck, Cap and Shards make 4, with
        // nothing lost or built twice.
        Assert.Equal(4, world.Scenes.ActiveScene.Objects.Count(o => o.Transform.IsChildOf(plain.Transform)));
    }

    [Fact]
    public void A_prefab_can_place_other_prefabs_and_an_instance_can_be_a_child()
    {
        using var folder = new ContentFolder(
            ("prefabs/bottle.json", Bottle),
            ("prefabs/crate.json", """
                { "name": "Crate", "children": [
                  { "prefab": "prefabs/bottle.json", "transform": { "position": [-1, 0] }, "components": { "Tuned": { "Power": 2 } } },
                  { "prefab": "prefabs/bottle.json", "name": "Right", "transform": { "position": [1, 0] } },
                ] }
                """),
            ("scenes/level.json", """
                { "objects": [ { "name": "Shelf", "children": [
                  { "prefab": "prefabs/crate.json", "components": {}, "children": { "Right": { "components": { "Tuned": { "Power": 3 } } } } },
                ] } ] }
                """));
        var world = TestScenes.NewWorld();

        folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");

        var crate = Root(world, "Shelf").Transform.Find("Crate")!;
        // The crate file raised this bottle's Power from 1 to 2, and the scene's override names
        // only Right, so 2 remains.
        Assert.Equal(2f, crate.Find("Bottle")!.SceneObject.GetComponent<Tuned>()!.Power);
        // The scene reaches into the nested instance by the name the crate gave it, and its 3 wins
        // over the bottle's own 1.
        Assert.Equal(3f, crate.Find("Right")!.SceneObject.GetComponent<Tuned>()!.Power);
        Assert.Equal(new Vector3(1, 0, 0), crate.Find("Right")!.LocalPosition);
        Assert.Equal("cap", crate.Find("Right/Neck/Cap")!.SceneObject.GetComponent<Tuned>()!.Label);
    }
}
