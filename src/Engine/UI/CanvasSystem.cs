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

    public bool TryHit(Vector2 screenPosition, out SceneObject? receiver)
    {
        var point = ScreenToCanvas(screenPosition);
        UiGraphic? top = null;
        var loaded = world.Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
            top = TopmostAt(loaded[i], point, top);
        top = TopmostAt(world.Scenes.Persistent, point, top);
        receiver = top is null ? null : PointerReceivers.Find(top.SceneObject);
        return top is not null;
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
