using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree: its descendants lay out in canvas pixels of the 1080×1920 design frame, which the
/// backend scales with the letterboxed view. Canvases with a higher <see cref="SortOrder"/> draw above and take
/// the pointer first; at equal order, the one created later is on top.
/// </summary>
public sealed class Canvas : Component
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;

    /// <summary>The whole design frame, which every canvas covers.</summary>
    public static CanvasRect Frame => new(0f, 0f, DesignWidth, DesignHeight);

    public int SortOrder;

    /// <summary>The canvas an object belongs to: on it or on its nearest ancestor; null outside any canvas.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null)
                return canvas;
        }
        return null;
    }
}
