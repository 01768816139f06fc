using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI's hit tester for <see cref="PointerInput"/> (add it first, so the UI sits above the world), and the
/// mapping between screen pixels and canvas pixels through the letterboxed view of the world's render system.
/// <para>
/// The topmost element under the press that takes the pointer wins, in the order elements are drawn: by sorting
/// order, then children over their parents and later siblings over earlier ones. Its nearest object with a pointer
/// handler receives the gesture; when it has none, the press ends there and the world gets nothing.
/// </para>
/// </summary>
public sealed class CanvasSystem : EngineSystem, IPointerHitTester
{
    private readonly World world;

    public CanvasSystem(World world) => this.world = world;

    public override SystemPlace Place => SystemPlace.Canvas;

    /// <summary>The letterboxed view in screen pixels: the render system's, or the design frame in a world without one.</summary>
    public Rect Viewport => world.GetSystem<RenderSystem>()?.Viewport ?? Letterbox.DesignFrame;

    public Vector2 ScreenToCanvas(Vector2 screenPosition)
    {
        var viewport = Viewport;
        return (screenPosition - viewport.Min) * (Letterbox.DesignHeight / viewport.Height);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPosition)
    {
        var viewport = Viewport;
        return viewport.Min + canvasPosition * (viewport.Height / Letterbox.DesignHeight);
    }

    /// <summary>
    /// True while the UI takes presses at the middle of the view: a panel, a card or the curtain lies over the
    /// level, so the keys and the pad belong to the UI and not to the level. The heads-up display keeps to the
    /// edges of the view and leaves its middle to the level.
    /// </summary>
    public bool IsViewCovered => TopmostAt(Letterbox.DesignFrame.Center) is not null;

    public bool TryHit(Vector2 screenPosition, out SceneObject? receiver)
    {
        var top = TopmostAt(ScreenToCanvas(screenPosition));
        receiver = top is null ? null : PointerReceivers.Find(top.SceneObject);
        return top is not null;
    }

    /// <summary>Whether a press at a canvas point goes to <paramref name="target"/>: the element on top there is it, or is handled by it.</summary>
    internal bool Reaches(Vector2 canvasPoint, SceneObject target) =>
        TopmostAt(canvasPoint) is { } top && PointerReceivers.Find(top.SceneObject) == target;

    /// <summary>The element drawn on top of those that take a press at a canvas point.</summary>
    private UiGraphic? TopmostAt(Vector2 point)
    {
        UiGraphic? top = null;
        // The render system keeps the enabled renderers, a few hundred, where the scenes hold thousands of
        // components: asked twice a frame (the keys' and the focus's cover test), the difference is most of a
        // headless frame.
        if (world.GetSystem<RenderSystem>() is { } render)
        {
            foreach (var renderer in render.Enabled)
            {
                if (renderer is UiGraphic graphic && graphic.IsActiveAndEnabled && graphic.TakesPointerAt(point) && (top is null || DrawsOver(graphic, top)))
                    top = graphic;
            }
            return top;
        }
        var loaded = world.Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
            top = TopmostAt(loaded[i], point, top);
        return TopmostAt(world.Scenes.Persistent, point, top);
    }

    private static UiGraphic? TopmostAt(Scene scene, Vector2 point, UiGraphic? top)
    {
        var objects = scene.objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var components = objects[i].components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is UiGraphic graphic && graphic.IsActiveAndEnabled && graphic.TakesPointerAt(point)
                    && (top is null || DrawsOver(graphic, top)))
                    top = graphic;
            }
        }
        return top;
    }

    private static bool DrawsOver(UiGraphic a, UiGraphic b)
    {
        if (a.SortingOrder != b.SortingOrder)
            return a.SortingOrder > b.SortingOrder;
        var byHierarchy = HierarchyOrder.Compare(a.Transform, b.Transform);
        return byHierarchy != 0 ? byHierarchy > 0 : a.registrationOrder > b.registrationOrder;
    }
}
