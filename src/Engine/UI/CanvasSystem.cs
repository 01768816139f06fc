using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The UI's part of the frame: maps screen pixels to canvas pixels and finds the UI element under a press for
/// <see cref="PointerInput"/> (add it as the first hit tester, so the UI sits above the world).
/// <para>
/// The topmost element that takes the pointer wins: canvases by sort order, then within a canvas later siblings
/// above earlier ones and children above their parents, the order in which they are drawn. Its nearest object
/// with a pointer handler receives the gesture; when it has none, the press ends there and the world gets nothing.
/// </para>
/// </summary>
public sealed class CanvasSystem : EngineSystem, IPointerHitTester
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();

    public CanvasSystem(World world) => this.world = world;

    /// <summary>Where the design frame's bottom left corner lies on the screen, in screen pixels; the host keeps it current.</summary>
    public Vector2 ScreenOrigin { get; set; }

    /// <summary>Screen pixels per canvas pixel of the letterboxed view; the host keeps it current.</summary>
    public float ScreenPixelsPerCanvasPixel { get; set; } = 1f;

    public Vector2 ScreenToCanvas(Vector2 screenPosition) => (screenPosition - ScreenOrigin) / ScreenPixelsPerCanvasPixel;

    public Vector2 CanvasToScreen(Vector2 canvasPosition) => canvasPosition * ScreenPixelsPerCanvasPixel + ScreenOrigin;

    public bool TryHit(Vector2 screenPosition, out SceneObject? receiver)
    {
        var point = ScreenToCanvas(screenPosition);
        CollectCanvases();
        try
        {
            for (var i = canvases.Count - 1; i >= 0; i--)
            {
                var hit = TopmostAt(canvases[i].SceneObject, point);
                if (hit is not null)
                {
                    receiver = PointerReceivers.Find(hit);
                    return true;
                }
            }
        }
        finally
        {
            canvases.Clear();
        }
        receiver = null;
        return false;
    }

    private static SceneObject? TopmostAt(SceneObject obj, Vector2 point)
    {
        var children = obj.Transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed)
                continue;
            var hit = TopmostAt(child, point);
            if (hit is not null)
                return hit;
        }
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic graphic && graphic.IsActiveAndEnabled && graphic.TakesPointerAt(point))
                return obj;
        }
        return null;
    }

    /// <summary>Fills <see cref="canvases"/> with the live root canvases, bottom first.</summary>
    private void CollectCanvases()
    {
        var loaded = world.Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
            CollectCanvases(loaded[i]);
        CollectCanvases(world.Scenes.Persistent);
    }

    private void CollectCanvases(Scene scene)
    {
        var objects = scene.objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            var canvas = obj.GetComponent<Canvas>();
            if (canvas is null || !canvas.IsActiveAndEnabled || IsNested(obj))
                continue;
            // Insertion keeps creation order among equal sort orders, so a later canvas lands above.
            var at = canvases.Count;
            while (at > 0 && canvases[at - 1].SortOrder > canvas.SortOrder)
                at--;
            canvases.Insert(at, canvas);
        }
    }

    private static bool IsNested(SceneObject obj) => obj.Transform.Parent is { } parent && Canvas.Of(parent.SceneObject) is not null;
}
