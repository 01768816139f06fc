/*
 * Tests which object in a world receives a press when UI, 3D colliders and 2D colliders compete
 * for it. Each test fills a Level, steps it once, taps at world points and reads the shared
 * journal. The standard input asks the UI first, then the 3D world, then the 2D world, and passes
 * on whenever a layer has nothing that handles the press. Given a mask, the Level uses the 2D hit
 * tester alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Tests.Core;
using Engine.UI;
using R3;

namespace Engine.Tests.Input;

public class WorldPointerHitsTests
{
    /// <summary>A level seen through the main camera in the design frame: 96 pixels per unit, the origin at the centre.</summary>
    private sealed class Level
    {
        public readonly World World = TestScenes.NewWorld();
        public readonly PointerInput Input;
        public readonly List<string> Journal = new();

        /// <param name="mask">The layers the 2D hit tester looks at; null for the standard input that <see cref="PointerInput.Install"/> sets up.</param>
        public Level(LayerMask? mask = null)
        {
            RenderSystem.Install(World);
            World.AddSystem(new PhysicsWorld3D());
            World.AddSystem(new PhysicsWorld2D());
            // With a mask the input gets one hit tester and asks neither the UI nor the 3D world,
            // so the result depends on the 2D rules only.
            if (mask is { } layers)
            {
                Input = World.AddSystem(new PointerInput(World));
                Input.AddHitTester(new Physics2DPointerHits(World) { Mask = layers });
            }
            else
                Input = PointerInput.Install(World);
            var camera = World.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            // The camera stands at z = -10 in front of the level, so of two boxes the one with the
            // smaller z is nearer.
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
        }

        /// <summary>
        /// Without handles the box has a collider but nothing that listens, which lets a test check
        /// that such an object does not swallow the press.
        /// </summary>
        public BoxCollider2D Box(string name, Vector2 center, Vector2 size, float z = 0f, int layer = 0, bool handles = true)
        {
            var obj = World.CreateObject(name);
            obj.Layer = layer;
            obj.Transform.Position = new Vector3(center, z);
            var box = obj.AddComponent<BoxCollider2D>();
            box.Size = size;
            if (handles)
            {
                var journal = obj.AddComponent<GestureJournal>();
                journal.Entries = Journal;
                journal.Label = name;
            }
            return box;
        }

        public BoxCollider3D Box3D(string name, Vector3 center, Vector3 size, bool handles = true)
        {
            var obj = World.CreateObject(name);
            obj.Transform.Position = center;
            var box = obj.AddComponent<BoxCollider3D>();
            box.Size = size;
            if (handles)
            {
                var journal = obj.AddComponent<GestureJournal>();
                journal.Entries = Journal;
                journal.Label = name;
            }
            return box;
        }

        /// <summary>Taps at a world point.</summary>
        public void Tap(float x, float y) => PointerScript.Run(World, Input, $"p {540 + 96 * x} {960 + 96 * y}; r; f");
    }

    [Fact]
    public void A_press_reaches_the_2d_collider_under_it_and_nothing_elsewhere()
    {
        var level = new Level();
        level.Box("Surface", new Vector2(0, -5), new Vector2(10, 4));
        level.World.Step(1f / 60f);

        // World (3, -4) becomes screen (828, 576) and lies inside the box, which spans x -5 to 5
        // and y -7 to -3. The second tap, at y = 4, is above it and must add nothing.
        level.Tap(3, -4);
        level.Tap(3, 4);

        Assert.Equal(new[] { "Surface.down", "Surface.up", "Surface.click" }, level.Journal);
    }

    [Fact]
    public void Of_overlapping_colliders_the_nearest_with_a_handler_on_an_unmasked_layer_wins()
    {
        var level = new Level(LayerMask.Everything.Without(3));
        // At the centre Glass is nearest but handles nothing, so Near wins over Far. At (1.5, 1.5)
        // Masked is nearest but its layer is left out, and Near reaches only to 1, so Far takes
        // the tap.
        level.Box("Far", Vector2.Zero, new Vector2(4, 4), z: 2);
        level.Box("Near", Vector2.Zero, new Vector2(2, 2), z: -1);
        level.Box("Glass", Vector2.Zero, new Vector2(1, 1), z: -3, handles: false);
        level.Box("Masked", new Vector2(1.5f, 1.5f), new Vector2(0.6f, 0.6f), z: -5, layer: 3);
        level.World.Step(1f / 60f);

        level.Tap(0, 0);
        level.Tap(1.5f, 1.5f);

        Assert.Equal(new[] { "Near.down", "Near.up", "Near.click", "Far.down", "Far.up", "Far.click" }, level.Journal);
    }

    [Fact]
    public void The_standard_input_asks_the_ui_before_the_world()
    {
        var level = new Level();
        // At 96 pixels per unit this is 1080 by 1920 pixels, the whole design frame, so both taps
        // lie over the surface and only the UI can keep one from it.
        level.Box("Surface", Vector2.Zero, new Vector2(11.25f, 20));
        var ui = level.World.CreateObject("Retry");
        var rect = ui.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300, 120);
        ui.AddComponent<Image>();
        var clicks = 0;
        ui.AddComponent<Button>().OnClick.Subscribe(_ => clicks++);
        level.World.Step(1f / 60f);

        // The first tap lands on the button. The second is 288 pixels above the centre, well
        // outside a button 120 pixels high, and goes through to the surface.
        level.Tap(0, 0);
        level.Tap(0, 3);

        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "Surface.down", "Surface.up", "Surface.click" }, level.Journal);
        // Installing again returns the input already in the world instead of adding a second one.
        Assert.Same(level.Input, PointerInput.Install(level.World));
    }

    [Fact]
    public void A_3d_touch_surface_takes_the_press_before_the_2d_world_unless_it_does_not_handle_it()
    {
        var level = new Level();
        level.Box("Bottle", new Vector2(0, 0), new Vector2(2, 2));
        // It spans y from -6 to 2 and lies behind the bottle, at z = 1 against 0. It still takes
        // the first tap, because the 3D world is asked first and distances are not compared
        // between the two worlds.
        level.Box3D("TouchSurface", new Vector3(0, -2, 1), new Vector3(11.25f, 8, 0.2f));
        // Covers y from 5 to 7 without a handler, so the second tap falls through to Star. The
        // third, at y = 9, meets nothing.
        level.Box3D("Rotor", new Vector3(0, 6, 0), new Vector3(2, 2, 2), handles: false);
        level.Box("Star", new Vector2(0, 6), new Vector2(1, 1));
        level.World.Step(1f / 60f);

        level.Tap(0, 0);
        level.Tap(0, 6);
        level.Tap(0, 9);

        Assert.Equal(new[] { "TouchSurface.down", "TouchSurface.up", "TouchSurface.click", "Star.down", "Star.up", "Star.click" }, level.Journal);
    }
}
