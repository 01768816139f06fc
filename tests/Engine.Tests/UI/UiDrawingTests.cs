/*
 * Checks the draw commands the UI produces: their order, space, geometry and colours, what is left
 * out, and that a settled UI allocates nothing. Each test gets a fixture world with a render
 * system installed, sets up elements, calls Build and compares the resulting commands by index.
 * Since the indexes follow the hierarchy, adding or reordering elements in a test shifts the
 * commands its assertions refer to.
 */
using System.Numerics;
using Engine.Art;
using Engine.Rendering;
using Engine.UI;
using Engine.Tests.Core;

namespace Engine.Tests.UI;

public class UiDrawingTests
{
    /// <summary>
    /// An image with this sprite comes out as a NineSlice command, whereas the stars, made from a
    /// size alone, come out as plain quads.
    /// </summary>
    private static readonly Sprite Panel = new("panel", 192, 192, Sprite.DefaultPixelsPerUnit, new Vector2(0.5f, 0.5f), new Vector4(72, 80, 72, 64), false, null);
    private static readonly Sprite Star = new("star", 112, 108);
    private static readonly Sprite StarEmpty = new("star_empty", 112, 108);

    private static (UiFixture Ui, RenderSystem Render) NewUi()
    {
        var ui = new UiFixture();
        return (ui, RenderSystem.Install(ui.World));
    }

    [Fact]
    public void Elements_draw_in_canvas_space_in_hierarchy_order_with_their_sprites_and_text()
    {
        var (ui, render) = NewUi();
        var panel = ui.Element("Panel", ui.Root(), new Vector2(48, 600), new Vector2(984, 700)).AddComponent<Image>();
        panel.Sprite = Panel;
        var star = ui.Element("Star", panel.SceneObject, new Vector2(100, 1100), new Vector2(112, 108)).AddComponent<Image>();
        star.Sprite = StarEmpty;
        // The override wins over Sprite: the command must carry Star, not StarEmpty.
        star.OverrideSprite = Star;
        var title = ui.Element("Title", panel.SceneObject, new Vector2(48, 1200), new Vector2(984, 80)).AddComponent<TextLabel>();
        title.Text = "LEVEL 3";
        title.Weight = FontWeight.Bold;
        title.FontSize = 72;
        var curtain = ui.Element("Curtain", ui.Root(), Vector2.Zero, new Vector2(1080, 1920)).AddComponent<Image>();
        curtain.Color = Color.White.WithAlpha(0.5f);
        var card = ui.Element("Card", ui.Root(), new Vector2(140, 300), new Vector2(800, 400)).AddComponent<Image>();
        card.CornerRadius = 44;
        // The shadow is a command of its own, drawn just before the card, so five elements give
        // six commands.
        card.Shadow = true;

        render.Build();

        var commands = render.DrawList.Commands.ToArray();
        Assert.All(commands, c => Assert.Equal(RenderSpace.Canvas, c.Space));
        // Panel, star, title, curtain, card shadow, card: children follow their parent, and
        // siblings follow in the order they were added.
        Assert.Equal(new[] { DrawCommandKind.NineSlice, DrawCommandKind.Quad, DrawCommandKind.Text, DrawCommandKind.RoundedRect, DrawCommandKind.RoundedRect,
            DrawCommandKind.RoundedRect }, commands.Select(c => c.Kind));
        // Origin is the bottom left corner, and the two axes span the full width and height.
        Assert.Equal((new Vector2(48, 600), new Vector2(984, 0), new Vector2(0, 700)), (commands[0].Origin, commands[0].AxisX, commands[0].AxisY));
        Assert.Same(Star, commands[1].Sprite);
        Assert.Equal(("LEVEL 3", 72f, FontWeight.Bold, TextAnchor.MiddleCenter), (commands[2].Text, commands[2].FontSize, commands[2].Weight, commands[2].Anchor));
        Assert.Equal(new Rect(48, 1200, 984, 80), commands[2].Rect);
        // A sprite-less image is a panel: square corners for the curtain; the card's shadow drops under it, softened.
        Assert.Equal((Vector2.Zero, 0f, Color.White.WithAlpha(0.5f)), (commands[3].Origin, commands[3].Border.X, commands[3].Color));
        // The shadow lies 8 px lower than the card (300 - 292) and carries its blur in Width,
        // which is 0 for the card itself.
        Assert.Equal((new Vector2(140, 292), Image.ShadowBlur), (commands[4].Origin, commands[4].Width));
        Assert.Equal((new Vector2(140, 300), 44f, 0f), (commands[5].Origin, commands[5].Border.X, commands[5].Width));
    }

    [Fact]
    public void A_held_button_draws_sunk_and_one_that_is_not_interactable_draws_dimmed()
    {
        var (ui, render) = NewUi();
        var button = ui.Button("Next", ui.Root(), new Vector2(390, 200), new Vector2(300, 120));
        button.TargetImage!.Sprite = Panel;
        var label = ui.Element("Label", button.SceneObject, new Vector2(390, 200), new Vector2(300, 120)).AddComponent<TextLabel>();
        label.Text = "NEXT";

        // Presses the button's centre (390 + 150, 200 + 60) and leaves it held while the list is
        // built.
        ui.Run("p 540 260; f");
        render.Build();
        // Copied out, so that the held frame can still be compared after the second Build.
        var held = render.DrawList.Commands.ToArray();

        ui.Run("r; f");
        // No frame runs between this and Build, so the dimming has to come from the state at
        // drawing time.
        button.Interactable = false;
        render.Build();
        var disabled = render.DrawList.Commands.ToArray();

        // Holding lowers the picture by 4 px, from 200 to 196, and the label sinks with it.
        Assert.Equal(196f, held[0].Origin.Y);
        Assert.Equal(196f, held[1].Rect.Y);
        Assert.Equal(200f, disabled[0].Origin.Y);
        Assert.Equal(Button.DimmedTint, disabled[0].Color);
        // Only the button's picture is dimmed; its label keeps its own colour.
        Assert.Equal(label.Color, disabled[1].Color);
    }

    [Fact]
    public void Hidden_disabled_and_transparent_elements_draw_nothing()
    {
        var (ui, render) = NewUi();
        var hidden = ui.Element("Hidden", ui.Root(), Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>();
        hidden.Sprite = Star;
        hidden.SceneObject.SetActive(false);
        var disabled = ui.Element("Disabled", ui.Root(), Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>();
        disabled.Sprite = Star;
        disabled.Enabled = false;
        var curtain = ui.Element("Curtain", ui.Root(), Vector2.Zero, new Vector2(1080, 1920)).AddComponent<Image>();
        // With the shadow switched on, this also checks that a fully transparent image casts none.
        curtain.Shadow = true;
        curtain.Color = Color.White.WithAlpha(0f);

        render.Build();

        Assert.Equal(0, render.DrawList.Count);
    }

    [Fact]
    public void Drawing_and_pressing_the_ui_allocate_nothing_in_steady_state()
    {
        var (ui, render) = NewUi();
        var root = ui.Root();
        for (var i = 0; i < 12; i++)
        {
            // Three columns, 340 px apart, and four rows, 200 px apart: button 4 lands in column
            // 1, row 1, at (380, 300).
            var button = ui.Button($"Button {i}", root, new Vector2(i % 3 * 340 + 40, i / 3 * 200 + 100), new Vector2(300, 120));
            button.TargetImage!.Sprite = Panel;
            ui.Element("Label", button.SceneObject, new Vector2(i % 3 * 340 + 40, i / 3 * 200 + 100), new Vector2(300, 120)).AddComponent<TextLabel>().Text = "GO";
        }
        // A round outside the measurement, so that one-time costs such as buffers growing to size
        // are not counted.
        PressAndDraw(ui, render);

        var allocated = SteadyState.LeastAllocated(() =>
        {
            for (var i = 0; i < 100; i++)
                PressAndDraw(ui, render);
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The point lies on button 0 (x 40 to 340, y 100 to 220). Building after each step draws the
    /// button both held and released, so both states are part of the measurement.
    /// </summary>
    private static void PressAndDraw(UiFixture ui, RenderSystem render)
    {
        ui.Input.Press(200, 160);
        ui.World.Step(1f / 60f);
        render.Build();
        ui.Input.Release();
        ui.World.Step(1f / 60f);
        render.Build();
    }
}
