namespace Engine.UI;

/// <summary>Where a label's text sits across its rectangle; vertically it is always centred.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
