namespace Engine.UI;

/// <summary>
/// A UI picture: its sprite stretched over its rectangle, or, without a sprite, a flat panel with rounded
/// corners (a radius of half the height or more makes a pill). The override sprite, when set, replaces the sprite.
/// Images take the pointer unless told otherwise.
/// </summary>
public sealed class Image : UiGraphic
{
    /// <summary>Corner radius in canvas pixels of a panel without a sprite.</summary>
    public float CornerRadius;

    /// <summary>Draws the soft shadow that sits under panels.</summary>
    public bool Shadow;

    public Image() => TakesPointer = true;
}
