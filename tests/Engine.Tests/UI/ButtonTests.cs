/*
 * Drives a Button with scripted pointer input and checks when it clicks, how it looks while held
 * or switched off, and that a clone is independent of its source. The tests start from NewButton,
 * which wires the click signal to a list, then run a script through UiFixture: p presses at a
 * point, m moves, r releases and f ends a frame.
 */
using System.Numerics;
using R3;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The button spans x 100 to 400 and y 100 to 220, and the scripts pick their points against
    /// those bounds. Each click adds one entry, the frame it came in, so the list's length is the
    /// number of clicks.
    /// </summary>
    private static (UiFixture Ui, Button Button, List<int> Clicks) NewButton()
    {
        var ui = new UiFixture();
        var button = ui.Button("Play", ui.Root(), new Vector2(100, 100), new Vector2(300, 120));
        var clicks = new List<int>();
        button.OnClick.Subscribe(_ => clicks.Add(ui.World.Time.FrameCount));
        return (ui, button, clicks);
    }

    [Theory]
    [InlineData("a tap", "p 200 150; r; f", 1)]
    [InlineData("a press held over frames", "p 200 150; f; f; r; f", 1)]
    [InlineData("a drag that ends back inside", "p 200 150; f; m 380 210; f; m 150 120; f; r; f", 1)]
    [InlineData("a release outside", "p 200 150; f; m 600 150; f; r; f", 0)]
    [InlineData("a press beside it", "p 450 150; r; f", 0)]
    public void Clicks_when_released_inside(string description, string script, int expectedClicks)
    {
        var (ui, _, clicks) = NewButton();

        ui.Run(script);

        Assert.True(expectedClicks == clicks.Count, description);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_dims_its_image_until_it_is_again()
    {
        var (ui, button, clicks) = NewButton();
        var image = button.SceneObject.GetComponent<Image>()!;
        image.Color = new Color(1f, 0.5f, 0.2f, 1f);

        button.Interactable = false;
        ui.Run("p 200 150; f");
        Assert.False(button.IsPressed);
        ui.Run("r; f");

        Assert.Empty(clicks);
        // Switched off, the colour is scaled by 0.8 and the alpha by 0.5: (1, 0.5, 0.2, 1) is
        // drawn as (0.8, 0.4, 0.16, 0.5).
        Assert.Equal(new Color(0.8f, 0.4f, 0.16f, 0.5f).ToString(), image.DrawColor.ToString());

        button.Interactable = true;
        ui.Run("p 200 150; r; f");
        Assert.Single(clicks);
        Assert.Equal(image.Color, image.DrawColor);
    }

    [Fact]
    public void Turning_interactable_off_during_a_press_cancels_its_click()
    {
        var (ui, button, clicks) = NewButton();

        ui.Run("p 200 150; f");
        // The pointer is already down on the button here, so the release alone must not be enough
        // for a click.
        button.Interactable = false;
        ui.Run("r; f");

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_held_button_and_its_label_sink_four_pixels_and_come_back_on_release()
    {
        var (ui, button, _) = NewButton();
        var image = button.SceneObject.GetComponent<Image>()!;
        // The label is a child of the button and also lies under the press at (200, 150), which
        // still has to hold the button.
        var label = ui.Element("Label", button.SceneObject, new Vector2(120, 110), new Vector2(260, 100)).AddComponent<TextLabel>();
        var imageRect = image.DrawRect;
        var labelRect = label.DrawRect;

        ui.Run("p 200 150; f");
        // Y grows upwards, so sinking subtracts from it.
        Assert.Equal(imageRect with { Y = imageRect.Y - 4 }, image.DrawRect);
        Assert.Equal(labelRect with { Y = labelRect.Y - 4 }, label.DrawRect);
        // Only the drawn rectangle moves; the layout rectangle stays where it was.
        Assert.Equal(imageRect, image.RectTransform.Rect);

        ui.Run("r; f");
        Assert.Equal(imageRect, image.DrawRect);
        Assert.Equal(labelRect, label.DrawRect);
    }

    [Fact]
    public void A_cloned_button_clicks_on_its_own_signal()
    {
        var (ui, button, clicks) = NewButton();
        var copy = ui.World.Clone(button.SceneObject, button.Transform.Parent).GetComponent<Button>()!;
        // The source button ends at x 400, so once the copy is moved the press at (700, 150) can
        // reach only the copy.
        copy.SceneObject.GetComponent<RectTransform>()!.Position = new Vector2(600, 100);
        var copyClicks = 0;
        copy.OnClick.Subscribe(_ => copyClicks++);

        ui.Run("p 700 150; r; f");

        // Had the clone shared its source's signal, this click would have landed in the first list
        // too.
        Assert.Empty(clicks);
        Assert.Equal(1, copyClicks);
        Assert.NotSame(button.OnClick, copy.OnClick);
    }
}
