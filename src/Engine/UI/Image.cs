using Engine.Art;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A UI picture: its sprite stretched over its rectangle, tinted by its colour. A nine-slice sprite (the rounded
/// panel, the pill button) keeps its borders and stretches its middle. The override sprite, when set, is drawn
/// instead of the sprite. An image without a sprite draws nothing but can still take the pointer.
/// Images take the pointer unless told otherwise.
/// </summary>
public sealed class Image : UiGraphic
{
    public Sprite? Sprite;

    public Sprite? OverrideSprite;

    public Image() => TakesPointer = true;

    /// <summary>The sprite drawn: the override when there is one.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public override void Submit(DrawList list)
    {
        var color = DrawColor;
        if (ActiveSprite is not { } sprite || !(color.A > 0f))
            return;
        if (sprite.SliceBorder == default)
            list.AddSprite(sprite, DrawRect, color);
        else
            list.AddNineSlice(sprite, DrawRect, color);
    }
}
