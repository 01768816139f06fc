using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// From a render space to the window's pixels as raylib counts them (origin top left, y down): a scale and an
/// offset, with y flipped.
/// </summary>
internal readonly struct ScreenMapping
{
    private readonly Vector2 offset;

    private ScreenMapping(Vector2 offset, float scale)
    {
        this.offset = offset;
        Scale = scale;
    }

    /// <summary>Window pixels per unit of the space.</summary>
    public float Scale { get; }

    public static ScreenMapping ForWorld(in CameraView view, float windowHeight)
    {
        var ppu = view.PixelsPerUnit;
        var center = view.Viewport.Center;
        return new ScreenMapping(new Vector2(center.X - view.Center.X * ppu, windowHeight - center.Y + view.Center.Y * ppu), ppu);
    }

    public static ScreenMapping ForCanvas(in CameraView view, float windowHeight) =>
        new(new Vector2(view.Viewport.X, windowHeight - view.Viewport.Y), view.CanvasScale);

    public Vector2 Point(Vector2 p) => new(offset.X + p.X * Scale, offset.Y - p.Y * Scale);

    public Vector2 Direction(Vector2 d) => new(d.X * Scale, -d.Y * Scale);
}
