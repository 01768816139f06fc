/*
 * Checks how "@" paths in content become object, transform and component references. Each test
 * builds a scene from JSON and compares the fields of its Linker components with objects found
 * independently through Root and Transform.Find. The cases cover paths from the scene's roots,
 * paths relative to the owning object, paths inside a prefab, the moment references are filled in,
 * and what happens to them when a loaded object is cloned.
 */
using Engine.Core;
using Engine.Tests.Core;

namespace Engine.Tests.Content;

public class ReferenceTests
{
    private static readonly (string, string) Cannon = ("prefabs/cannon.json", """
        { "name": "Cannon",
          "components": { "Linker": { "Target": "@Gun/Muzzle", "Anchor": "@.", "Tuned": "@Gun" } },
          "children": [
            { "name": "Gun", "components": { "Tuned": {}, "Linker": { "Target": "@..", "Anchor": "@./Muzzle", "Many": ["@../Gun", "@."] } },
              "children": [ { "name": "Muzzle" } ] },
          ] }
        """);

    /// <summary>
    /// Searches root objects only, so Cannon is found here only when it is placed at the top level;
    /// Single throws on a missing or repeated name.
    /// </summary>
    private static SceneObject Root(World world, string name)
    {
        var roots = new List<SceneObject>();
        world.Scenes.ActiveScene.GetRootObjects(roots);
        return roots.Single(r => r.Name == name);
    }

    [Fact]
    public void Absolute_and_relative_paths_reach_the_named_objects_transforms_and_components()
    {
        // Hud comes before Level in the list, so its references point at objects that are written
        // later in the file.
        using var folder = new ContentFolder(Cannon, ("scenes/level.json", """
            { "objects": [
              { "name": "Hud", "components": { "Linker": {
                  "Target": "@Level/Cannon/Gun/Muzzle",
                  "Anchor": "@Level/Post",
                  "Tuned": "@Level/Cannon/Gun",
                  "Pingable": "@Level/Cannon",
                  "Points": ["@Level/Post", "@Hud"],
                  "Many": [],
              } } },
              { "name": "Level", "children": [
                { "prefab": "prefabs/cannon.json" },
                { "name": "Post", "components": { "Linker": { "Target": "@../Cannon/Gun", "Anchor": "@.." } } },
              ] },
            ] }
            """));
        var world = TestScenes.NewWorld();

        folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");

        var level = Root(world, "Level");
        var cannon = level.Transform.Find("Cannon")!.SceneObject;
        var gun = cannon.Transform.Find("Gun")!.SceneObject;
        var muzzle = gun.Transform.Find("Muzzle")!.SceneObject;
        var post = level.Transform.Find("Post")!.SceneObject;

        var hud = Root(world, "Hud").GetComponent<Linker>()!;
        // The field's type decides what a path yields: Target takes the object itself, Anchor its
        // Transform, and Tuned or Pingable the matching component on it.
        Assert.Same(muzzle, hud.Target);
        Assert.Same(post.Transform, hud.Anchor);
        Assert.Same(gun.GetComponent<Tuned>(), hud.Tuned);
        // Pingable is an interface field. The cannon's Linker implements IPingable, so the path to
        // the object ends at that component.
        Assert.Same(cannon.GetComponent<Linker>(), hud.Pingable);
        Assert.Equal([post.Transform, hud.Transform], hud.Points);
        Assert.Empty(hud.Many);

        var postLinker = post.GetComponent<Linker>()!;
        // From Post, ".." climbs to Level and the rest of the path descends through Cannon to Gun.
        Assert.Same(gun, postLinker.Target);
        Assert.Same(level.Transform, postLinker.Anchor);

        // Inside the prefab, "@Gun" starts at the prefab's root, wherever the instance sits.
        var cannonLinker = cannon.GetComponent<Linker>()!;
        Assert.Same(muzzle, cannonLinker.Target);
        Assert.Same(cannon.Transform, cannonLinker.Anchor);
        Assert.Same(gun.GetComponent<Tuned>(), cannonLinker.Tuned);
        var gunLinker = gun.GetComponent<Linker>()!;
        Assert.Same(cannon, gunLinker.Target);
        Assert.Same(muzzle.Transform, gunLinker.Anchor);
        // "@../Gun" climbs to the cannon and comes back down, so it names the same object as "@."
        // and the list holds the gun twice.
        Assert.Equal([gun, gun], gunLinker.Many);
    }

    [Fact]
    public void References_are_set_before_anything_wakes_and_may_point_forwards()
    {
        using var folder = new ContentFolder(("scenes/level.json", """
            { "objects": [
              { "name": "First", "components": { "Linker": { "Target": "@Second" } } },
              { "name": "Second" },
            ] }
            """));
        var world = TestScenes.NewWorld();

        folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");

        var linker = world.FindFirst<Linker>()!;
        // Linker copies Target into TargetAtAwake when it wakes. Were references resolved after
        // Awake, or before Second existed, this copy would be null.
        Assert.Same(Root(world, "Second"), linker.TargetAtAwake);
    }

    [Fact]
    public void A_clone_of_a_loaded_template_refers_into_the_clone_and_outside_targets_stay()
    {
        // The override on Gun mixes both kinds of target: Stand lies outside the cannon, while
        // "@../Gun" lies inside it. Stand is found although the entry sits under a prefab
        // instance, because the path is written in the scene file.
        using var folder = new ContentFolder(Cannon, ("scenes/level.json", """
            { "objects": [
              { "name": "Stand" },
              { "prefab": "prefabs/cannon.json", "active": false, "children": { "Gun": { "components": { "Linker": { "Many": ["@Stand", "@../Gun"] } } } } },
            ] }
            """));
        var world = TestScenes.NewWorld();
        folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");
        var template = Root(world, "Cannon");

        var clone = world.Clone(template);

        var gun = clone.Transform.Find("Gun")!.SceneObject;
        var linker = clone.GetComponent<Linker>()!;
        Assert.Same(gun.Transform.Find("Muzzle")!.SceneObject, linker.Target);
        Assert.Same(clone.Transform, linker.Anchor);
        Assert.Same(gun.GetComponent<Tuned>(), linker.Tuned);
        // Stand is not part of the copied tree, so the clone keeps the same object, while the
        // second entry moves from the template's gun to the clone's gun.
        Assert.Equal([Root(world, "Stand"), gun], gun.GetComponent<Linker>()!.Many);
    }
}
