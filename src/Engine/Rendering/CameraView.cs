using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How an orthographic view maps onto the window: the world point at the centre of the view, the half-height
/// of the view in world units and the viewport rectangle in window pixels (origin bottom left, y up). The camera
/// answers its conversions with one; the draw list carries the one the frame is drawn with.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Vector2 center, float halfHeight, Rect viewport)
    {
        Center = center;
        HalfHeight = halfHeight;
        Viewport = viewport;
    }

    public Vector2 Center { get; }

    public float HalfHeight { get; }

    public Rect Viewport { get; }

    /// <summary>Window pixels per world unit (96 at the design size).</summary>
    public float PixelsPerUnit => Viewport.Height / (2f * HalfHeight);

    public float HalfWidth => HalfHeight * Viewport.Width / Viewport.Height;

    /// <summary>Window pixels per design pixel of the canvas.</summary>
    public float CanvasScale => Viewport.Height / Letterbox.DesignHeight;

    public Vector2 WorldToScreen(Vector2 world) => Viewport.Center + (world - Center) * PixelsPerUnit;

    public Vector2 ScreenToWorld(Vector2 screen) => Center + (screen - Viewport.Center) / PixelsPerUnit;

    public Vector2 CanvasToScreen(Vector2 canvas) => Viewport.Min + canvas * CanvasScale;

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Viewport.Min) / CanvasScale;
}
