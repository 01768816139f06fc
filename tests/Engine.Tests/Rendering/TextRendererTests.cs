/*
 * Checks that world text passes its position, scaled size and anchor to the draw command, and that
 * its bounds are shifted to suit the anchor.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public class TextRendererTests
{
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, -1f)]
    [InlineData(TextAnchor.MiddleCenter, -0.5f, -0.5f)]
    [InlineData(TextAnchor.LowerRight, -1f, 0f)]
    public void The_anchor_decides_which_point_of_the_text_sits_on_the_position(TextAnchor anchor, float x, float y)
    {
        var world = TestScenes.NewWorld();
        var text = world.CreateObject("label").AddComponent<TextRenderer>();
        text.Transform.Position = new Vector3(2f, 3f, 0f);
        text.Transform.LocalScale = new Vector3(2f);
        text.Text = "Level\n12";
        text.Size = 0.5f;
        text.Anchor = anchor;
        var list = new DrawList();

        text.Submit(list);

        var command = list.Commands[0];
        Assert.Equal(new Vector2(2f, 3f), command.Rect.Min);
        // The object's scale multiplies the text size: 0.5 * 2 = 1.
        Assert.Equal(1f, command.FontSize);
        Assert.Equal(anchor, command.Anchor);
        var bounds = text.Bounds;
        // x and y give the shift of the lower-left corner in units of the text's size. For
        // UpperLeft, (0, -1) makes the bounds hang down from the position; the command keeps the
        // unshifted position.
        Assert.Equal(2f + x * bounds.Size.X, bounds.Min.X, 1e-4f);
        Assert.Equal(3f + y * bounds.Size.Y, bounds.Min.Y, 1e-4f);
        Assert.True(bounds.Size.Y > 2f, "two lines of text one unit high");
    }
}
