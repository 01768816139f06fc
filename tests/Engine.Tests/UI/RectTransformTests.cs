/*
 * Checks how a RectTransform turns anchors, pivot, size delta and anchored position into a rect,
 * with y pointing up from the bottom left corner. An element without a rect ancestor is laid out
 * in the 1080×1920 design frame, a child in its nearest ancestor that has a rect. No frame is
 * stepped: the rect is read straight after the properties are set.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Columns: name, anchor min, anchor max, pivot, size delta, anchored position, expected rect.
    /// Size is the anchors' span plus the delta, so full stretch with -96 gives 1080 - 96 = 984
    /// wide. The anchored position offsets the pivot from the anchors: at the top right, x is 1080
    /// - 48 - 300 = 732.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        { "centred by default", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new(440, 910, 200, 100) },
        { "bottom left corner, pivot at its own corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 120), new(48, 48), new(48, 48, 300, 120) },
        { "top right corner, pivot at its own corner", Vector2.One, Vector2.One, Vector2.One, new(300, 120), new(-48, -48), new(732, 1752, 300, 120) },
        { "stretched over the frame with 48 px margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-96, -96), Vector2.Zero, new(48, 48, 984, 1824) },
        { "stretched across the top, fixed height", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 200), new(0, -48), new(0, 1672, 1080, 200) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Lays_out_against_the_design_frame(string description, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta,
        Vector2 anchoredPosition, Rect expected)
    {
        var world = TestScenes.NewWorld();
        var rect = world.CreateObject(description).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchoredPosition;

        Assert.Equal(expected, rect.Rect);
    }

    [Fact]
    public void A_child_lays_out_in_its_nearest_rect_ancestor_across_plain_objects()
    {
        var world = TestScenes.NewWorld();
        var panel = world.CreateObject("Panel").AddComponent<RectTransform>();
        panel.SizeDelta = new Vector2(600, 400);
        // Group has no RectTransform, so the child's layout has to look past it to the panel.
        var group = world.CreateObject("Group");
        group.Transform.SetParent(panel.Transform);
        var child = world.CreateObject("Child").AddComponent<RectTransform>();
        child.Transform.SetParent(group.Transform);
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0);
        child.Pivot = new Vector2(0.5f, 0);
        child.SizeDelta = new Vector2(-40, 80);
        child.AnchoredPosition = new Vector2(0, 20);

        Assert.Equal(new Rect(240, 760, 600, 400), panel.Rect);
        // Width is 600 - 40 = 560, centred in the panel at 240 + 20 = 260; the bottom edge is 760
        // + 20 = 780.
        Assert.Equal(new Rect(260, 780, 560, 80), child.Rect);
    }

    [Fact]
    public void Setting_the_position_puts_the_pivot_there_whatever_the_anchors()
    {
        var world = TestScenes.NewWorld();
        var rect = world.CreateObject("Counter").AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(1, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.SizeDelta = new Vector2(120, 80);

        // Set after anchors and size. With the default centred pivot the rect starts half its size
        // below and left of this point: 300 - 60 = 240 and 500 - 40 = 460.
        rect.Position = new Vector2(300, 500);

        Assert.Equal(new Vector2(300, 500), rect.Position);
        Assert.Equal(new Rect(240, 460, 120, 80), rect.Rect);
    }
}
