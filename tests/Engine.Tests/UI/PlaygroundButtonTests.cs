/*
 * Plays the shipped playground scene from end to end: its content is loaded from beside the
 * executable, its button is tapped through the pointer, and physics and animation run in fixed
 * steps. Balls rest on a shut gate, fall when the first tap slides it open, and a second tap shuts
 * it again. The component registry is filled with engine components, sprites and animations before
 * the loader builds the scene from it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Art;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;

namespace Engine.Tests.UI;

public class PlaygroundButtonTests
{
    private const float Frame = 1f / 60f;

    // The button's centre: bottom centre of the design frame, 120 px up, 144 px tall.
    private static readonly Vector2 ButtonCentre = new(540, 192);

    [Fact]
    public void The_playground_button_slides_the_gate_open_so_the_balls_drop_and_shut_again()
    {
        var root = ContentRoot.BesideExecutable();
        var world = new World();
        world.AddSystem(new PhysicsWorld2D());
        RenderSystem.Install(world);
        var input = PointerInput.Install(world);
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        SpriteLibrary.Load(root).RegisterInto(registry);
        new AnimationLibrary(root).RegisterInto(registry);
        new ContentLoader(root, registry).BuildScene(world, world.Scenes.CreateEmpty("playground"), "scenes/playground.json");
        // Single fails the test unless exactly one animation controller sits on an object called
        // "Gate"; its child "Leaf" is the part that slides.
        var leaf = world.FindAll<AnimationController>().Single(c => c.SceneObject.Name == "Gate").Transform.Find("Leaf")!;
        var balls = world.FindAll<CircleCollider2D>().Where(ball => ball.SceneObject.Name.StartsWith("Ball ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, balls.Count);

        Run(world, 2f);
        Assert.All(balls, ball => Assert.True(ball.Transform.Position.Y > leaf.Position.Y, $"{ball.SceneObject.Name} rests on the gate"));

        Tap(world, input);
        Run(world, 2f);
        // Local X is 0 with the gate shut and 4.4 with it open.
        Assert.Equal(4.4f, leaf.LocalPosition.X, 3);
        Assert.All(balls, ball => Assert.InRange(ball.Transform.Position.Y, -5.8f, -4.5f));

        Tap(world, input);
        Run(world, 1f);
        Assert.Equal(0f, leaf.LocalPosition.X, 3);
    }

    /// <summary>
    /// The frame between press and release lets the world see the button held before it is let go.
    /// </summary>
    private static void Tap(World world, PointerInput input)
    {
        input.Press(ButtonCentre);
        world.Step(Frame);
        input.Release();
        world.Step(Frame);
    }

    /// <summary>
    /// Two seconds make about 120 steps; rounding in the float sum can add one.
    /// </summary>
    private static void Run(World world, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
            world.Step(Frame);
    }
}
