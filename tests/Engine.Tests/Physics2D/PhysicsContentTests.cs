/*
 * Loads small JSON scenes through the content loader and checks that physics components receive
 * the values written there. One test also steps the loaded level, so the settings are seen at work
 * and not only read back. The layer mask tests share Load, which wraps a JSON fragment in a
 * one-object scene and returns the component built from it, or lets the loader's ContentException
 * pass to the caller.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics2D;
using Engine.Tests.Content;
using Engine.Tests.Core;

namespace Engine.Tests.Physics2D;

public class PhysicsContentTests
{
    [Fact]
    public void Bodies_and_colliders_take_their_settings_from_content()
    {
        // The zone's triangle lies across the ball's path at x = 0, between y = 1 and y = 2. The
        // ball reaches the ground only if isTrigger was applied, since a solid zone would stop it.
        using var folder = new ContentFolder(("scenes/level.json", """
            {
              "objects": [
                { "name": "Ground", "transform": { "position": [0, -0.5] }, "components": { "BoxCollider2D": { "size": [20, 1], "bounciness": 0.5 } } },
                {
                  "name": "Ball", "layer": "Ball", "transform": { "position": [0, 3] },
                  "components": {
                    "RigidBody2D": { "mass": 2, "gravityScale": 0.5, "continuousCollision": true },
                    "CircleCollider2D": { "radius": 0.25, "friction": 0.1 },
                  },
                },
                { "name": "Zone", "components": { "PolygonCollider2D": { "isTrigger": true, "points": [[-1, 1], [1, 1], [0, 2]] } } },
              ],
            }
            """));
        var world = TestScenes.NewWorld();
        world.AddSystem(new PhysicsWorld2D());

        folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json");
        // Eight seconds give the ball time to stop bouncing. It then rests with its centre one
        // radius, 0.25, above the ground's top at y = 0, which is the middle of the range checked
        // below.
        for (var i = 0; i < 400; i++)
            world.Step(Time.FixedDeltaTime);

        var ball = world.FindFirst<RigidBody2D>()!;
        Assert.Equal(2f, ball.Mass);
        Assert.Equal(0.5f, ball.GravityScale);
        Assert.True(ball.ContinuousCollision);
        // The content names the layer "Ball", and the loader turns that name into its number, 5.
        Assert.Equal(5, ball.SceneObject.Layer);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(0.5f, world.FindFirst<BoxCollider2D>()!.Bounciness);
        Assert.True(world.FindFirst<PolygonCollider2D>()!.IsTrigger);
    }

    [Fact]
    public void A_layer_mask_is_read_from_layer_names_and_numbers()
    {
        var holder = Load("""{ "Mask": ["Ball", 2, "Bottle"] }""");

        // Names and numbers may be mixed in one list, and each entry sets one bit: Ball is 5,
        // Bottle is 6, so the mask is 32 + 4 + 64 = 100.
        Assert.Equal((1 << 5) | (1 << 2) | (1 << 6), holder.Mask.Value);
    }

    /// <summary>
    /// One case for each way to fail: a name that is no layer, a number outside the 32 bits of a
    /// mask, and a single value where a list is expected. The texts are compared in full, so
    /// rewording a message in the loader breaks these cases.
    /// </summary>
    [Theory]
    [InlineData("""{ "Mask": ["Ball", "Glass"] }""", "there is no layer named 'Glass'; expected the name of a physics layer")]
    [InlineData("""{ "Mask": [40] }""", "expected a layer number from 0 to 31, or a layer name, found the number 40")]
    [InlineData("""{ "Mask": "Ball" }""", "expected a list of layer names or layer numbers from 0 to 31, like [\"Ball\", \"Bottle\"], found the string \"Ball\"")]
    public void A_bad_layer_mask_names_the_file_and_place(string fields, string problem)
    {
        var error = Assert.Throws<ContentException>(() => Load(fields));

        Assert.Equal("scenes/masks.json", error.File);
        Assert.Equal(problem, error.Problem);
    }

    private static MaskHolder Load(string fields)
    {
        // With two dollar signs only doubled braces interpolate, so the single braces remain plain
        // JSON. The fragment must be a complete JSON object, because it becomes the component's
        // value.
        using var folder = new ContentFolder(("scenes/masks.json", $$"""{ "objects": [ { "name": "Holder", "components": { "MaskHolder": {{fields}} } } ] }"""));
        var registry = TestComponents.Registry();
        // The registered name has to match the "MaskHolder" key in the JSON above, or the loader
        // could not find the component.
        registry.Register<MaskHolder>(nameof(MaskHolder));
        var world = TestScenes.NewWorld();
        folder.Loader(registry).BuildScene(world, world.Scenes.ActiveScene, "scenes/masks.json");
        return world.FindFirst<MaskHolder>()!;
    }

    private sealed class MaskHolder : Component
    {
        /// <summary>
        /// Starts as Everything, so a mask the loader failed to set would differ from the expected
        /// 100.
        /// </summary>
        public LayerMask Mask = LayerMask.Everything;
    }
}
