using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A visible UI element (an image or a text label): a renderer in canvas space with a colour and a rectangle in
/// canvas pixels. UI elements draw over the world, by <see cref="Renderer.SortingOrder"/> and then in hierarchy
/// order (children over their parents, later siblings over earlier ones). An element that takes the pointer stops
/// a press from reaching what lies below it, unless it is fully transparent.
/// </summary>
public abstract class UiGraphic : Renderer
{
    public Color Color = Color.White;
    public bool TakesPointer;

    private RectTransform? rectTransform;

    public override RenderSpace Space => RenderSpace.Canvas;

    /// <summary>The element's layout; one is added with default values when the element was authored without it.</summary>
    public RectTransform RectTransform => rectTransform ??= RectTransform.On(SceneObject);

    /// <summary>The colour as drawn: <see cref="Color"/> dimmed while a button it belongs to is not interactable.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The rectangle as drawn: the layout rectangle, sunk while a button it belongs to is held down.</summary>
    public Rect DrawRect
    {
        get
        {
            var sink = 0f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Button>() is { IsPressed: true })
                    sink += Button.PressedSink;
            }
            var rect = RectTransform.Rect;
            return rect with { Y = rect.Y - sink };
        }
    }

    /// <summary>The drawn rectangle, in canvas pixels.</summary>
    public override Bounds Bounds
    {
        get
        {
            var rect = DrawRect;
            return Bounds.FromMinMax(new Vector3(rect.Min, 0f), new Vector3(rect.Max, 0f));
        }
    }

    internal Color Tint { get; set; } = Color.White;

    internal bool TakesPointerAt(Vector2 canvasPoint) =>
        TakesPointer && DrawColor.A > 0f && RectTransform.Rect.Contains(canvasPoint);

    protected internal override void Awake() => rectTransform = RectTransform.On(SceneObject);
}
