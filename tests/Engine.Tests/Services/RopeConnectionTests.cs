/*
 * Steps small physics scenes to check how a RopeConnection limits the distance from its body to a
 * fixed point or to a second body. Two tests build their scene in code and one loads it from level
 * JSON. Each lets the body settle before comparing positions, and the first two then take away the
 * rope's hold and expect a fall.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Services;
using Engine.Tests.Content;
using Engine.Tests.Core;
using Engine.Tests.Physics2D;

namespace Engine.Tests.Services;

public class RopeConnectionTests
{
    [Fact]
    public void A_rope_to_a_point_holds_a_hanging_body_at_its_length_until_it_is_disabled()
    {
        var scene = new PhysicsScene();
        var bottle = scene.Ball("bottle", new Vector2(0f, 4.5f));
        var rope = bottle.SceneObject.AddComponent<RopeConnection>();
        // No ConnectedBody is set, so this anchor is a point in the world and comes back unchanged
        // as the rope's end.
        rope.ConnectedAnchor = new Vector2(0f, 5f);
        rope.MaxLength = 2f;

        scene.Steps(150);

        Assert.True(rope.TryGetEnds(out var start, out var end));
        Assert.Equal(new Vector2(0f, 5f), end);
        Assert.Equal(bottle.Transform.Position.Y, start.Y, 4);
        // The rope goes taut at 5 - 2 = 3, after a fall of 1.5 from the start at 4.5.
        Assert.Equal(3f, bottle.Transform.Position.Y, 1);

        rope.Enabled = false;
        scene.Steps(25);

        Assert.False(rope.TryGetEnds(out _, out _));
        Assert.True(bottle.Transform.Position.Y < 2f, "without the rope the bottle falls");
    }

    [Fact]
    public void A_rope_between_two_bodies_ends_at_their_anchors_and_lets_go_when_either_goes()
    {
        var scene = new PhysicsScene();
        var hook = scene.Object("hook", new Vector2(0f, 5f));
        var hookBody = hook.AddComponent<RigidBody2D>();
        // A kinematic body ignores gravity, so the hook stays at height 5 and the rope's end can
        // be compared exactly.
        hookBody.BodyType = RigidBodyType2D.Kinematic;
        hook.AddComponent<BoxCollider2D>();
        var bottle = scene.Ball("bottle", new Vector2(1f, 4f));
        var rope = bottle.SceneObject.AddComponent<RopeConnection>();
        rope.ConnectedBody = hookBody;
        rope.ConnectedAnchor = new Vector2(0f, -0.5f);
        // Both anchors are offsets from their own body: the hook's end lies at 5 - 0.5 = 4.5, and
        // the bottle's starts at (1, 4.25).
        rope.Anchor = new Vector2(0f, 0.25f);

        scene.Steps(100);

        Assert.True(rope.TryGetEnds(out var start, out var end));
        Assert.Equal(new Vector2(0f, 4.5f), end);
        // Tied at its first length, sqrt(1² + 0.25²), the bottle swings below the hook on a rope that long.
        Assert.Equal(MathF.Sqrt(1.0625f), Vector2.Distance(start, end), 1);

        hook.SetActive(false);
        scene.Steps(25);

        Assert.False(rope.IsConnected);
        Assert.True(bottle.Transform.Position.Y < 3f, "without the hook the bottle falls");
    }

    [Fact]
    public void A_rope_authored_in_a_level_ties_its_body_to_the_named_one()
    {
        using var folder = new ContentFolder(("scenes/level.json", """
            {
              "objects": [
                { "name": "Hook", "transform": { "position": [0, 5] }, "components": { "RigidBody2D": { "bodyType": "Static" } } },
                {
                  "name": "Bottle", "transform": { "position": [0, 4] },
                  "components": { "RigidBody2D": {}, "CircleCollider2D": {}, "RopeConnection": { "connectedBody": "@Hook", "maxLength": 1.5 } },
                },
              ],
            }
            """));
        var world = TestScenes.NewWorld();
        world.AddSystem(new PhysicsWorld2D());
        folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");

        for (var i = 0; i < 100; i++)
            world.Step(Time.FixedDeltaTime);

        Assert.Equal(3.5f, world.FindFirst<RopeConnection>()!.Transform.Position.Y, 1);
    }
}
