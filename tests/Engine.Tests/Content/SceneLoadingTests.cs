/*
 * Checks the path from content files to a live scene: the build list, the object hierarchy and the
 * conversion of JSON values into component fields. ContentSceneSource wraps a loader and answers
 * by build index; once it is set as the world's scene source, loading by index builds the file
 * listed there. The field test skips the build list and calls BuildScene directly. The last two
 * tests share the Level text, so a change to it affects both.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Content;

public class SceneLoadingTests
{
    /// <summary>
    /// The comment and the trailing commas are part of what is tested: the loader has to read JSON
    /// that a strict parser would reject.
    /// </summary>
    private const string BuildList = """
        // the root scene first
        { "scenes": ["scenes/root.json", "scenes/level_01.json",], }
        """;

    /// <summary>
    /// Values are written in several shapes on purpose of coverage: a vector as an array or as
    /// named parts, a rotation as one angle or three, a scale as one number or a pair, and a colour
    /// as hex text or as an object.
    /// </summary>
    private const string Level = """
        {
          /* a level: a tower of three boxes on a platform */
          "objects": [
            {
              "name": "Platform", "tag": "Ground", "layer": "Water",
              "transform": { "position": [1, -2], "rotation": 90, "scale": 2 },
              "children": [
                {
                  "name": "Tower", "active": false,
                  "transform": { "position": [0, 1, 3], "rotation": [10, 20, 30], "scale": [1, 2] },
                  "children": [ { "name": "Top", "layer": 6 } ],
                },
              ],
            },
            {
              "name": "Tuning",
              "components": {
                "Tuned": {
                  "Flag": true, "Count": -3, "Power": 2.5, "Precise": 0.125, "Label": null,
                  "Mode": "Running", "Sides": ["Left", "Right"],
                  "Aim": [1, 2], "Offset": { "x": 1, "y": 2 }, "Extra": [1, 2, 3, 4],
                  "Turn": 90, "Tint": "#FF000080", "Maybe": 7,
                  "Numbers": [3, 1, 2], "Weights": [0.5, 1.5], "Points": [[1, 1], { "x": 2, "y": 3 }],
                  "Sprite": "sprite_glass", "secret": 42,
                },
                "Tuned#2": { "Tint": { "r": 0, "g": 0.5, "b": 1 }, "enabled": false },
              },
            },
          ],
        }
        """;

    [Fact]
    public void The_build_list_names_its_scenes_by_file_in_build_order()
    {
        using var folder = new ContentFolder(("build.json", BuildList), ("scenes/root.json", """{ "objects": [] }"""), ("scenes/level_01.json", Level));

        var source = new ContentSceneSource(folder.Loader());

        Assert.Equal(2, source.SceneCount);
        // A scene's name is its file name without folder and extension, while ScenePath keeps the
        // path as listed.
        Assert.Equal(["root", "level_01"], [source.SceneName(0), source.SceneName(1)]);
        Assert.Equal("scenes/level_01.json", source.ScenePath(1));
    }

    [Fact]
    public void A_scene_builds_its_hierarchy_with_names_tags_layers_active_flags_and_transforms()
    {
        using var folder = new ContentFolder(("build.json", BuildList), ("scenes/root.json", """{ "objects": [] }"""), ("scenes/level_01.json", Level));
        var world = new World();
        // The source has to be in place before Load(1), since the index has a meaning only within
        // its build list.
        world.Scenes.Source = new ContentSceneSource(folder.Loader());

        var scene = world.Scenes.Load(1);

        Assert.Equal("level_01", scene.Name);
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        Assert.Equal(["Platform", "Tuning"], roots.Select(r => r.Name));
        var platform = roots[0];
        Assert.Equal("Ground", platform.Tag);
        // Water is entry 3 in TestComponents.Layers; Top below writes its layer as the plain
        // number 6 instead.
        Assert.Equal(3, platform.Layer);
        // Two numbers set x and y, and z falls back to 0.
        Assert.Equal(new Vector3(1, -2, 0), platform.Transform.LocalPosition);
        // A single angle turns about the z axis. Rotations are compared approximately because they
        // go through floating-point trigonometry.
        Assert.True(Rotation.ApproximatelyEqual(Rotation.Euler(0, 0, 90), platform.Transform.LocalRotation));
        Assert.Equal(new Vector3(2, 2, 2), platform.Transform.LocalScale);

        var tower = platform.Transform.Find("Tower")!;
        Assert.False(tower.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 3), tower.LocalPosition);
        Assert.True(Rotation.ApproximatelyEqual(Rotation.Euler(10, 20, 30), tower.LocalRotation));
        // The axis missing from a scale pair becomes 1, not 0 as for a position, so the object is
        // not flattened.
        Assert.Equal(new Vector3(1, 2, 1), tower.LocalScale);
        var top = platform.Transform.Find("Tower/Top")!.SceneObject;
        Assert.Equal(6, top.Layer);
        Assert.Equal(SceneObject.Untagged, top.Tag);
        // Top carries no active flag of its own; it is inactive because its parent Tower is.
        Assert.False(top.ActiveInHierarchy);
        // The tower's world placement comes through its parent: (0, 1) scaled by 2 and turned 90° lands at (1 - 2, -2).
        Assert.Equal(new Vector3(-1, -2, 6), tower.Position, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void Component_fields_of_every_value_kind_take_the_authored_values()
    {
        using var folder = new ContentFolder(("scenes/level.json", Level));
        var world = TestScenes.NewWorld();

        folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");

        var tunings = world.FindAll<Tuned>();
        // The second Tuned is authored with enabled false and is still found, so FindAll does not
        // leave out disabled components.
        Assert.Equal(2, tunings.Count);
        var t = tunings[0];
        Assert.True(t.Flag);
        Assert.Equal(-3, t.Count);
        Assert.Equal(2.5f, t.Power);
        Assert.Equal(0.125, t.Precise);
        // An explicit null replaces the field's initial "default"; the second component leaves
        // Label out and keeps it.
        Assert.Null(t.Label);
        Assert.Equal(Mode.Running, t.Mode);
        // The names in the array are combined as flags: Left 1 and Right 2 give 3.
        Assert.Equal(Sides.Left | Sides.Right, t.Sides);
        Assert.Equal(new Vector2(1, 2), t.Aim);
        Assert.Equal(new Vector3(1, 2, 0), t.Offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), t.Extra);
        Assert.True(Rotation.ApproximatelyEqual(Rotation.Euler(0, 0, 90), t.Turn));
        // The last hex pair is alpha: 80 is 128 of 255. The object form used by the second
        // component leaves alpha out and gets 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), t.Tint);
        Assert.Equal(7, t.Maybe);
        Assert.Equal([3, 1, 2], t.Numbers);
        Assert.Equal([0.5f, 1.5f], t.Weights);
        Assert.Equal([new Vector2(1, 1), new Vector2(2, 3)], t.Points);
        Assert.Equal("sprite_glass", t.Sprite!.Name);
        // The field is private but marked Authored, so content can set it; its initial value of -1
        // would show if the entry were ignored.
        Assert.Equal(42, t.Secret);
        Assert.True(t.Enabled);

        var second = tunings[1];
        Assert.Equal(new Color(0, 0.5f, 1, 1), second.Tint);
        Assert.False(second.Enabled);
        Assert.Equal("default", second.Label);
    }

    /// <summary>
    /// Scaling and turning through the parent leaves rounding errors, so positions count as equal
    /// within a distance. In the tower's case z is 3 scaled by 2, giving 6.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values that compare equal must share a hash, and with a tolerance no hash taken from the
        /// coordinates can promise that, so the hash is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
