using Engine.Art;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A UI picture: its sprite stretched over its rectangle, tinted by its colour. A nine-slice sprite keeps its
/// borders and stretches its middle. The override sprite, when set, is drawn instead of the sprite. Without any
/// sprite it is a flat panel of its colour with rounded corners (none for a plain rectangle such as a curtain;
/// half the height or more makes a pill), optionally over a soft shadow.
/// Images take the pointer unless told otherwise.
/// </summary>
public sealed class Image : UiGraphic
{
    /// <summary>The panels' shadow: a dark blue-grey, soft over 14 px and dropped 8 px below the panel.</summary>
    public static readonly Color ShadowColor = new(0.165f, 0.184f, 0.353f, 0.22f);

    public const float ShadowBlur = 14f;
    public const float ShadowDrop = 8f;

    public Sprite? Sprite;

    public Sprite? OverrideSprite;

    /// <summary>Corner radius in canvas pixels of the panel drawn without a sprite.</summary>
    public float CornerRadius;

    /// <summary>Draws the soft shadow under the panel drawn without a sprite.</summary>
    public bool Shadow;

    public Image() => TakesPointer = true;

    /// <summary>The sprite drawn: the override when there is one.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public override void Submit(DrawList list)
    {
        var color = DrawColor;
        if (!(color.A > 0f))
            return;
        var rect = DrawRect;
        switch (ActiveSprite)
        {
            case null:
                if (Shadow)
                    list.AddRoundedRect(rect with { Y = rect.Y - ShadowDrop }, CornerRadius, ShadowColor.WithAlpha(ShadowColor.A * color.A), ShadowBlur);
                list.AddRoundedRect(rect, CornerRadius, color);
                break;
            case { SliceBorder: var border } sprite when border != default:
                list.AddNineSlice(sprite, rect, color);
                break;
            case var sprite:
                list.AddSprite(sprite, rect, color);
                break;
        }
    }
}
