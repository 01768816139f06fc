using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A visible UI element (an image or a text label): a colour and a rectangle in canvas pixels. An element that
/// takes the pointer stops a press from reaching what lies below it, unless it is fully transparent.
/// </summary>
public abstract class UiGraphic : Component
{
    public Color Color = Color.White;
    public bool TakesPointer;

    private RectTransform? rectTransform;

    /// <summary>The element's layout; one is added with default values when the element was authored without it.</summary>
    public RectTransform RectTransform => rectTransform ??= RectTransform.On(SceneObject);

    /// <summary>The colour as drawn: <see cref="Color"/> dimmed while a button it belongs to is not interactable.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The rectangle as drawn: the layout rectangle, sunk while a button it belongs to is held down.</summary>
    public CanvasRect DrawRect
    {
        get
        {
            var sink = 0f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Button>() is { IsPressed: true })
                    sink += Button.PressedSink;
            }
            return RectTransform.Rect.Offset(new System.Numerics.Vector2(0f, -sink));
        }
    }

    internal Color Tint { get; set; } = Color.White;

    internal bool TakesPointerAt(System.Numerics.Vector2 canvasPoint) =>
        TakesPointer && DrawColor.A > 0f && RectTransform.Rect.Contains(canvasPoint);

    protected internal override void Awake() => rectTransform = RectTransform.On(SceneObject);
}
