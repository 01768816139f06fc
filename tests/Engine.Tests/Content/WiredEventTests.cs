/*
 * Checks events whose calls are written in content as target and action pairs. Load builds the
 * scene and gives every Activatable one shared journal list, so the order of its entries shows
 * which actions ran and when. The tests then invoke the Switch's OnActivate as loaded, after
 * destroying some targets, and on a clone.
 */
using Engine.Content;
using Engine.Core;
using Engine.Tests.Core;

namespace Engine.Tests.Content;

public class WiredEventTests
{
    /// <summary>
    /// Belt is listed twice, with other calls between, so merging or regrouping the entries would
    /// show in the journal. Both carries an Activatable and a Lamp, which is why its entry names
    /// the component it means.
    /// </summary>
    private const string Level = """
        { "objects": [
          { "name": "Switch", "components": { "Switch": { "OnActivate": [
              { "target": "@Belt", "action": "Activate" },
              { "target": "@Room/Lamp", "action": "Activate" },
              { "target": "@Room/Lamp", "action": "Dim" },
              { "target": "@Belt", "action": "Activate" },
              { "target": "@Room/Both", "component": "Lamp", "action": "Activate" },
          ] } } },
          { "name": "Belt", "components": { "Activatable": { "Label": "belt" } } },
          { "name": "Room", "children": [
            { "name": "Lamp", "components": { "Lamp": { "Label": "lamp" } } },
            { "name": "Both", "components": { "Activatable": { "Label": "plain" }, "Lamp": { "Label": "both" } } },
          ] },
        ] }
        """;

    private static World Load(ContentFolder folder, List<string> journal)
    {
        var world = TestScenes.NewWorld();
        folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");
        // Lamp derives from Activatable, so this also reaches the lamps. It has to run after
        // BuildScene, when the components exist, and before an event is invoked, or entries would
        // be lost.
        foreach (var target in world.FindAll<Activatable>())
            target.Journal = journal;
        return world;
    }

    [Fact]
    public void Invoking_calls_every_action_in_authored_order_on_the_named_targets()
    {
        using var folder = new ContentFolder(("scenes/level.json", Level));
        var journal = new List<string>();
        var world = Load(folder, journal);

        world.FindFirst<Switch>()!.OnActivate!.Invoke();

        // An action registered on the base type reaches the derived type's override; "component" picks among several.
        Assert.Equal(["belt", "lamp lit", "lamp dimmed", "belt", "both lit"], journal);
    }

    [Fact]
    public void A_destroyed_target_is_skipped_and_the_others_still_run()
    {
        using var folder = new ContentFolder(("scenes/level.json", Level));
        var journal = new List<string>();
        var world = Load(folder, journal);
        // Both lamps are children of Room, so whichever is found first leads to the same parent.
        var room = world.FindFirst<Lamp>()!.SceneObject.Transform.Parent!.SceneObject;

        world.Destroy(room);
        world.FindFirst<Switch>()!.OnActivate!.Invoke();

        // Destroying Room takes Lamp and Both with it. Of the five calls three lose their target,
        // leaving the two on Belt, and Invoke does not throw.
        Assert.Equal(["belt", "belt"], journal);
    }

    [Fact]
    public void A_cloned_event_calls_the_clone_s_components_and_keeps_targets_outside_it()
    {
        using var folder = new ContentFolder(("scenes/level.json", """
            { "objects": [
              { "name": "Belt", "components": { "Activatable": { "Label": "outside" } } },
              { "name": "Pad", "components": {
                  "Switch": { "OnActivate": [ { "target": "@./Spring", "action": "Activate" }, { "target": "@Belt", "action": "Activate" } ] } },
                "children": [ { "name": "Spring", "components": { "Activatable": { "Label": "spring" } } } ] },
            ] }
            """));
        var journal = new List<string>();
        var world = Load(folder, journal);
        // Looked up before cloning, while the scene has a single Switch, so this is certain to be
        // the authored one.
        var template = world.FindFirst<Switch>()!.SceneObject;

        var clone = world.Clone(template);
        var cloneSpring = clone.Transform.Find("Spring")!.SceneObject.GetComponent<Activatable>()!;
        var cloneJournal = new List<string>();
        // A journal of its own separates the cloned spring from the template's: had the event
        // still called the old spring, "spring" would land in the shared list.
        cloneSpring.Journal = cloneJournal;
        clone.GetComponent<Switch>()!.OnActivate!.Invoke();

        Assert.Equal(["spring"], cloneJournal);
        Assert.Equal(["outside"], journal);
        // The clone needs its own event object, because one shared event could not call a
        // different spring for each owner.
        Assert.NotSame(template.GetComponent<Switch>()!.OnActivate, clone.GetComponent<Switch>()!.OnActivate);
    }
}
