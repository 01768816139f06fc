/*
 * Checks who receives a pointer press when UI elements and the world lie at the same point. The
 * fixture asks the UI first and a screen-wide world surface second, so an entry in that surface's
 * journal means the UI let the press through. Short scripts drive the pointer (press, move, frame,
 * release), and button clicks are counted or collected by name. The last test repeats this with a
 * letterboxed window, where screen and canvas coordinates differ.
 */
using System.Numerics;
using Engine.Rendering;
using R3;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerOverUiTests
{
    [Fact]
    public void A_button_above_the_world_takes_the_press_and_the_world_gets_nothing()
    {
        var ui = new UiFixture();
        var surface = ui.WorldSurface();
        var button = ui.Button("Retry", ui.Root(), new Vector2(100, 100), new Vector2(300, 120));
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);

        // Both points lie inside the button (x 100 to 400, y 100 to 220), so a press that moves 60
        // px across it still counts as one click.
        ui.Run("p 200 150; f; m 260 160; f; r; f");
        Assert.Equal(1, clicks);
        Assert.Empty(surface.Entries);

        ui.Run("p 600 600; r; f");
        Assert.Equal(new[] { "down", "up", "click" }, surface.Entries);
    }

    [Theory]
    [InlineData("an opaque panel without handlers", true, true, 1f, true)]
    [InlineData("a panel that lets the pointer through", false, true, 1f, false)]
    [InlineData("a fully transparent panel", true, true, 0f, false)]
    [InlineData("a hidden panel", true, false, 1f, false)]
    public void What_lies_over_the_world_decides_whether_the_world_hears_the_press(string description, bool takesPointer, bool active, float alpha,
        bool blocks)
    {
        var ui = new UiFixture();
        var surface = ui.WorldSurface();
        var panel = ui.Element(description, ui.Root(), Vector2.Zero, new Vector2(1080, 1920));
        var image = panel.AddComponent<Image>();
        image.TakesPointer = takesPointer;
        image.Color = image.Color.WithAlpha(alpha);
        panel.SetActive(active);

        ui.Run("p 500 500; r; f");

        // The surface stays empty exactly when the panel is expected to block, so one assertion
        // covers both outcomes.
        Assert.Equal(blocks, surface.Entries.Count == 0);
    }

    [Fact]
    public void The_topmost_element_wins_in_drawing_order_children_and_later_siblings_above_and_sorting_order_first()
    {
        var ui = new UiFixture();
        var low = ui.Root("Low");
        var high = ui.Root("High");
        // First spans x 0 to 400 and Second 200 to 600, so they share the strip from 200 to 400.
        // Child covers First's corner up to (100, 100).
        var first = ui.Button("First", low, new Vector2(0, 0), new Vector2(400, 400));
        var second = ui.Button("Second", low, new Vector2(200, 0), new Vector2(400, 400));
        var child = ui.Button("Child", first.SceneObject, new Vector2(0, 0), new Vector2(100, 100));
        var under = ui.Button("Under", low, new Vector2(700, 0), new Vector2(300, 300));
        var onHigh = ui.Button("OnHigh", high, new Vector2(700, 0), new Vector2(300, 300));
        // Under shares its rect with OnHigh and Lost, which come later in the hierarchy and would
        // otherwise lie on top.
        under.GetComponent<Image>()!.SortingOrder = 5;
        // Created later but drawn earlier: the higher sorting order of "Under" wins.
        var lost = ui.Button("Lost", high, new Vector2(700, 0), new Vector2(300, 300));
        var clicked = new List<string>();
        foreach (var button in new[] { first, second, child, onHigh, under, lost })
            button.OnClick.Subscribe(button.SceneObject.Name, (_, name) => clicked.Add(name));

        foreach (var (x, y) in new[] { (50, 50), (150, 300), (300, 300), (800, 100) })
            ui.Run($"p {x} {y}; r; f");

        // (50, 50): the child lies above its parent; (150, 300): only the first; (300, 300): the later sibling; (800, 100): the higher sorting order.
        Assert.Equal(new[] { "Child", "First", "Second", "Under" }, clicked);
    }

    [Fact]
    public void Screen_points_map_into_the_letterboxed_canvas()
    {
        var ui = new UiFixture();
        // A 1600×900 window shows the 1080×1920 frame at 900/1920 scale, centred.
        RenderSystem.Install(ui.World).Viewport = Letterbox.Fit(1600, 900);
        var button = ui.Button("Next", ui.Root(), new Vector2(780, 1800), new Vector2(300, 120));
        var clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        // At a scale of 0.46875 the frame is about 506 px wide, with bars of about 547 px on
        // either side. Canvas x 930 is the button's middle and 760 lies 20 px left of its edge, so
        // only the first tap may click.
        var centre = ui.Canvases.CanvasToScreen(new Vector2(930, 1860));
        var beside = ui.Canvases.CanvasToScreen(new Vector2(760, 1860));

        ui.Run($"p {centre.X} {centre.Y}; r; f");
        ui.Run($"p {beside.X} {beside.Y}; r; f");

        Assert.Equal(1, clicks);
    }
}
