/*
 * Checks which renderers the render system draws, in what order and at what cost. Install attaches
 * the system to a world; a world step then builds the draw list and hands it to the backend, if
 * there is one, while Build fills the list directly. A recording backend turns the frame into a
 * list of sprite names, so a test can compare the draw order with plain strings. A small canvas
 * renderer supplies the second render space that sorting has to keep apart from the world.
 */
using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public class RenderSystemTests
{
    private sealed class CountingBackend : IRenderBackend
    {
        public int Frames;
        public List<string> Sprites = new();

        public void Render(DrawList list)
        {
            Frames++;
            // Names are cleared per frame, so the list holds the latest frame and a second step
            // can be checked on its own.
            Sprites.Clear();
            foreach (var command in list.Commands)
                Sprites.Add(command.Sprite?.Name ?? "(disc)");
        }
    }

    /// <summary>
    /// A minimal renderer in canvas space. Its fixed rectangle ignores the transform, so its place
    /// in the draw order comes from sorting and the hierarchy, not from what it draws.
    /// </summary>
    private sealed class CanvasBox : Renderer
    {
        public Sprite? Sprite;

        public override RenderSpace Space => RenderSpace.Canvas;

        public override Bounds Bounds => new(Transform.Position, default);

        public override void Submit(DrawList list) => list.AddSprite(Sprite, new Rect(0f, 0f, 10f, 10f), Color.White);
    }

    /// <summary>
    /// Names the sprite after its object, which is what lets the expected draw order be written as
    /// object names. The z value sets the depth used for sorting between equal orders.
    /// </summary>
    private static SpriteRenderer AddSprite(World world, string name, int order = 0, float z = 0f, Transform? parent = null)
    {
        var obj = world.CreateObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorldPlacement: false);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(name, 32, 32);
        renderer.SortingOrder = order;
        return renderer;
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        var world = TestScenes.NewWorld();
        var system = RenderSystem.Install(world);
        var backend = new CountingBackend();
        system.Backend = backend;
        var shown = AddSprite(world, "shown");
        var disabled = AddSprite(world, "disabled");
        var inactive = AddSprite(world, "inactive");
        var destroyed = AddSprite(world, "destroyed");
        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        // Three ways out of the frame are tried at once: a disabled component, an inactive object
        // and a destroyed one. RendererCount must drop to 1 as well, so they are unregistered, not
        // just skipped while drawing.
        world.Destroy(destroyed.SceneObject);

        world.Step(1f / 60f);

        Assert.Equal(new[] { "shown" }, backend.Sprites);
        Assert.Equal(1, system.RendererCount);

        disabled.Enabled = true;
        inactive.SceneObject.SetActive(true);
        shown.Enabled = false;
        world.Step(1f / 60f);
        // Both tie on order and depth, so this also fixes the order of ties: they were created and
        // brought back in this same sequence.
        Assert.Equal(new[] { "disabled", "inactive" }, backend.Sprites);
    }

    [Fact]
    public void Renderers_enabled_before_the_system_was_installed_are_drawn()
    {
        var world = TestScenes.NewWorld();
        AddSprite(world, "early");
        // Installing has to pick up renderers already enabled in the world, not just those enabled
        // later.
        var system = RenderSystem.Install(world);
        system.Build();
        Assert.Single(system.DrawList.Commands.ToArray());
    }

    [Fact]
    public void World_renderers_draw_by_order_then_far_to_near_and_canvas_renderers_last_in_hierarchy_order()
    {
        var world = TestScenes.NewWorld();
        var system = RenderSystem.Install(world);
        var backend = new CountingBackend();
        system.Backend = backend;
        // The canvas objects are created first, so drawing in creation order would put them in
        // front of the sprites in the list and fail.
        var panel = world.CreateObject("panel").AddComponent<CanvasBox>();
        panel.Sprite = new Sprite("panel", 8, 8);
        var header = world.CreateObject("header");
        header.Transform.SetParent(panel.Transform);
        var headerBox = header.AddComponent<CanvasBox>();
        headerBox.Sprite = new Sprite("header", 8, 8);
        var label = world.CreateObject("label");
        label.Transform.SetParent(panel.Transform);
        label.AddComponent<CanvasBox>().Sprite = new Sprite("label", 8, 8);
        // Re-enabled last, the header still draws in its place in the hierarchy.
        headerBox.Enabled = false;
        headerBox.Enabled = true;
        AddSprite(world, "front", order: 5);
        AddSprite(world, "near", z: -1f);
        AddSprite(world, "far", z: 2f);
        AddSprite(world, "back", order: -3);

        world.Step(1f / 60f);

        // Orders -3, 0, 0 and 5 sort the sprites; far (z = 2) and near (z = -1) share order 0, so
        // the larger z is drawn first. Canvas boxes follow, the parent before its children.
        Assert.Equal(new[] { "back", "far", "near", "front", "panel", "header", "label" }, backend.Sprites);
    }

    [Fact]
    public void Without_a_backend_no_list_is_built()
    {
        var world = TestScenes.NewWorld();
        var system = RenderSystem.Install(world);
        AddSprite(world, "a");
        world.Step(1f / 60f);
        // The step must skip the build altogether when nobody would receive the list, so the
        // sprite leaves no command.
        Assert.Equal(0, system.DrawList.Count);
    }

    [Fact]
    public void A_disabled_renderer_keeps_its_bounds()
    {
        var world = TestScenes.NewWorld();
        var renderer = AddSprite(world, "bottle");
        renderer.Transform.Position = new Vector3(2f, 3f, 0f);
        var before = renderer.Bounds;
        renderer.Enabled = false;
        Assert.Equal(before, renderer.Bounds);
        Assert.Equal(new Vector3(2f, 3f, 0f), before.Center);
    }

    [Fact]
    public void A_steady_frame_builds_its_list_of_world_and_canvas_renderers_without_allocating()
    {
        var world = TestScenes.NewWorld();
        var system = RenderSystem.Install(world);
        system.Backend = new NullBackend();
        world.CreateObject("camera").AddComponent<Camera>();
        var sprite = new Sprite("s", 16, 16);
        // World and canvas renderers mixed, so that sorting compares their spaces too.
        for (var i = 0; i < 300; i++)
        {
            // Every fourth renderer is a canvas box, giving 75 boxes and 225 sprites. The
            // remainders below repeat orders and depths, so the sort meets many ties.
            Renderer renderer = i % 4 == 0
                ? world.CreateObject("ui").AddComponent<CanvasBox>()
                : world.CreateObject("s").AddComponent<SpriteRenderer>();
            if (renderer is SpriteRenderer sprites)
                sprites.Sprite = sprite;
            renderer.SortingOrder = i % 7;
            renderer.Transform.Position = new Vector3(i % 10, i % 13, i % 3);
        }
        // Early builds may still grow buffers; they run before the measurement so that what is
        // counted is the steady state.
        for (var i = 0; i < 5; i++)
            system.Build();

        var allocated = SteadyState.LeastAllocated(() =>
        {
            for (var i = 0; i < 100; i++)
                system.Build();
        });

        Assert.Equal(0, allocated);
        // One command per renderer: the boxes have no sprite set, yet still add theirs.
        Assert.Equal(300, system.DrawList.Count);
    }

    private sealed class NullBackend : IRenderBackend
    {
        public void Render(DrawList list)
        {
        }
    }
}
