using Engine.Rendering;

namespace Engine.UI;

/// <summary>A run of text in the UI's one sans-serif family, regular or bold. Labels let the pointer through unless told otherwise.</summary>
public sealed class TextLabel : UiGraphic
{
    public const float DefaultFontSize = 48f;

    public string Text = "";

    /// <summary>Height of the type in canvas pixels.</summary>
    public float FontSize = DefaultFontSize;

    public FontWeight Weight;

    /// <summary>Where the text sits in the label's rectangle.</summary>
    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>Dark slate, the text colour on the white panels.</summary>
    public TextLabel() => Color = new Color(0.16f, 0.18f, 0.22f);

    public override void Submit(DrawList list)
    {
        var color = DrawColor;
        if (color.A > 0f)
            list.AddText(Text, DrawRect, FontSize, color, Weight, Alignment);
    }
}
