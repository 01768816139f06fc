using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>
/// A level replays only if it steps the same every time it is loaded. A world that has held other scenes before,
/// all removed again, must step a new scene exactly as a world that never held anything.
/// </summary>
public sealed class ReplayDeterminismTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_scene_steps_the_same_in_a_world_that_held_other_scenes_as_in_a_new_one(int scenesBefore)
    {
        var fresh = new PhysicsScene();
        var used = new PhysicsScene();
        for (var i = 0; i < scenesBefore; i++)
        {
            var clutter = Clutter(used, seed: i);
            used.Steps(40);
            foreach (var obj in clutter)
                used.World.Destroy(obj);
            used.Steps(2);
        }

        Assert.Equal(Stack(fresh), Stack(used));
    }

    /// <summary>Boxes dropped onto a shelf and a ball thrown into them, as a level settles and takes its first shot.</summary>
    private static List<Vector2> Stack(PhysicsScene scene)
    {
        scene.Box("Shelf", new Vector2(0f, -2f), new Vector2(8f, 0.4f));
        var bodies = new List<RigidBody2D>();
        for (var i = 0; i < 6; i++)
        {
            var box = scene.Object($"Crate {i}", new Vector2(0.3f * (i % 2), -1.5f + 0.55f * i), 3f * i);
            bodies.Add(box.AddComponent<RigidBody2D>());
            box.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        }
        scene.Steps(60);
        var ball = scene.Ball("Ball", new Vector2(-3f, -1f));
        PhysicsScene.BodyOf(ball).Velocity = new Vector2(9f, 2f);
        bodies.Add(PhysicsScene.BodyOf(ball));
        scene.Steps(120);
        return bodies.Select(body => new Vector2(body.Transform.Position.X, body.Transform.Position.Y)).ToList();
    }

    private static List<Engine.Core.SceneObject> Clutter(PhysicsScene scene, int seed)
    {
        var objects = new List<Engine.Core.SceneObject> { scene.Box("Floor", new Vector2(1f, -3f - seed), new Vector2(10f, 0.5f)).SceneObject };
        for (var i = 0; i < 5 + 3 * seed; i++)
            objects.Add(scene.Ball($"Pebble {i}", new Vector2(-2f + 0.6f * i, 1f + 0.3f * (i % 3)), 0.2f).SceneObject);
        return objects;
    }
}
