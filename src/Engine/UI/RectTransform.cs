using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Where a UI element sits, in canvas pixels of the 1080×1920 design frame (origin bottom left, y up), relative to
/// the rectangle of its nearest ancestor with a <see cref="RectTransform"/> (or the whole frame when there is none).
/// <para>
/// The anchors are fractions of that parent rectangle. When both anchors coincide the element keeps
/// <see cref="SizeDelta"/> as its size; when they differ it stretches between them, <see cref="SizeDelta"/>
/// adding to the stretched size. The <see cref="Pivot"/> (a fraction of the element's own rectangle) sits
/// <see cref="AnchoredPosition"/> away from the anchor point, which is the anchors' rectangle at the pivot's fraction.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100f, 100f);
    public Vector2 AnchoredPosition;

    /// <summary>The element's rectangle in canvas pixels.</summary>
    public Rect Rect
    {
        get
        {
            Layout(out var anchorPoint, out var size);
            var min = anchorPoint + AnchoredPosition - size * Pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's position in canvas pixels; setting it moves the element there.</summary>
    public Vector2 Position
    {
        get
        {
            Layout(out var anchorPoint, out _);
            return anchorPoint + AnchoredPosition;
        }
        set
        {
            Layout(out var anchorPoint, out _);
            AnchoredPosition = value - anchorPoint;
        }
    }

    /// <summary>The rectangle this element lays out in: its nearest ancestor's, or the design frame.</summary>
    public Rect ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var parent = t.SceneObject.GetComponent<RectTransform>();
                if (parent is not null)
                    return parent.Rect;
            }
            return Letterbox.DesignFrame;
        }
    }

    /// <summary>The element's own rectangle, or a default one added now for an element authored without it.</summary>
    public static RectTransform On(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    private void Layout(out Vector2 anchorPoint, out Vector2 size)
    {
        var parent = ParentRect;
        var anchorLow = parent.Min + parent.Size * AnchorMin;
        var anchorHigh = parent.Min + parent.Size * AnchorMax;
        size = anchorHigh - anchorLow + SizeDelta;
        anchorPoint = Vector2.Lerp(anchorLow, anchorHigh, Pivot);
    }
}
