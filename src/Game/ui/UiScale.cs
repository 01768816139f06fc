using Engine.Core;
using Engine.UI;

namespace UI;

/// <summary>Shrinks or grows a piece of UI as a whole: the sizes and offsets of its rectangles and its type, for a layout that must fit more than its authored size.</summary>
internal static class UiScale
{
    public static void Apply(SceneObject root, float scale)
    {
        if (scale == 1f)
            return;
        if (root.GetComponent<RectTransform>() is { } rect)
        {
            rect.SizeDelta *= scale;
            rect.AnchoredPosition *= scale;
        }
        if (root.GetComponent<TextLabel>() is { } label)
            label.FontSize *= scale;
        if (root.GetComponent<Image>() is { } image)
            image.CornerRadius *= scale;
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Apply(children[i].SceneObject, scale);
    }
}
