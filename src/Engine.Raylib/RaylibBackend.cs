using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the frame's list in the window: the bars around the letterboxed view, the view's background, the world
/// commands through the camera and the canvas commands over them, all clipped to the view. Every picture is
/// premultiplied by alpha (sprites, glyph atlases, the backend's own dots and panels) and blended so, which keeps
/// edges free of dark fringes when textures are scaled. A frame whose list would draw the picture already on screen
/// is not drawn again unless the host asks for it (<see cref="Drawing"/>); the backend begins the window's drawing
/// itself when it draws, and the host ends it. Needs an open window; made by <see cref="WindowHost"/>.
/// </summary>
public sealed class RaylibBackend : IRenderBackend, IDisposable
{
    /// <summary>The bars beside or above the 9:16 view: a deep blue-grey that sits quietly next to the sky.</summary>
    public static readonly EngineColor BarColor = new(0.09f, 0.1f, 0.16f);

    /// <summary>Lines of text sit this far apart, in units of their size.</summary>
    private const float LineSpacing = 1.15f;

    private readonly SpriteTextures textures;
    private readonly FontCache fonts;
    private readonly EngineLog log;
    private readonly HashSet<Sprite> reportedMissing = new(ReferenceEqualityComparer.Instance);
    private readonly DrawListSnapshot shown = new();

    /// <summary>Framebuffer pixels per unit of the window, which pictures and glyphs are made at to stay sharp.</summary>
    private float density;

    /// <param name="pictures">The library's pictures, started before the window opened.</param>
    /// <param name="fontFaces">The font files, being found and read since before the window opened.</param>
    /// <param name="scale">Window units per design pixel of the view the first frame will have.</param>
    internal RaylibBackend(SpriteLibrary library, EngineLog log, Task<SpritePictures> pictures, Task<FontFace?[]> fontFaces, float scale)
    {
        this.log = log;
        density = PixelDensity();
        textures = new SpriteTextures(library, pictures, scale * density);
        fonts = new FontCache(log, fontFaces);
    }

    /// <summary>How the next frame's list is drawn; set by the host before each frame.</summary>
    internal FrameDrawing Drawing { get; set; } = FrameDrawing.Always;

    /// <summary>Whether the last frame was drawn: then the window's drawing was begun, and the host ends it.</summary>
    internal bool Drew { get; private set; }

    /// <summary>Told what each drawn frame gives the window library; for the benchmark, null in the game.</summary>
    internal IDrawRecorder? Recorder { get; set; }

    /// <summary>Commands drawn in the last frame; for the benchmark's sanity check.</summary>
    public int LastCommandCount { get; private set; }

    public void Render(DrawList list)
    {
        var windowHeight = (float)GetScreenHeight();
        var view = list.View;
        var viewport = view.Viewport;
        LastCommandCount = list.Count;
        density = PixelDensity();
        // New textures draw the same list differently.
        if (textures.Follow(view.CanvasScale * density))
            shown.Forget();
        Drew = Drawing == FrameDrawing.Always || (Drawing == FrameDrawing.IfChanged && !shown.Matches(list));
        if (!Drew)
            return;
        shown.Take(list);
        var world = ScreenMapping.ForWorld(view, windowHeight);
        var canvas = ScreenMapping.ForCanvas(view, windowHeight);
        LoadFonts(list, world, canvas);

        BeginDrawing();
        ClearBackground(Premultiplied(BarColor));
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(BlendMode.AlphaPremultiply);
        var top = windowHeight - viewport.Y - viewport.Height;
        var viewRectangle = new Rectangle(viewport.X, top, viewport.Width, viewport.Height);
        DrawRectangleRec(viewRectangle, Premultiplied(list.Background));
        Recorder?.Begin(Premultiplied(BarColor), viewRectangle, Premultiplied(list.Background));
        BeginScissorMode((int)MathF.Floor(viewport.X), (int)MathF.Floor(top), (int)MathF.Ceiling(viewport.Width), (int)MathF.Ceiling(viewport.Height));

        foreach (ref readonly var command in list.Commands)
        {
            var mapping = command.Space == RenderSpace.World ? world : canvas;
            switch (command.Kind)
            {
                case DrawCommandKind.Quad:
                    DrawQuad(command, mapping);
                    break;
                case DrawCommandKind.NineSlice:
                    DrawNineSlice(command, mapping);
                    break;
                case DrawCommandKind.RoundedRect:
                    DrawRoundedRect(command, mapping);
                    break;
                case DrawCommandKind.Text:
                    DrawText(command, mapping);
                    break;
                case DrawCommandKind.Line:
                    DrawLine(list.PointsOf(command), command, mapping);
                    break;
            }
        }

        EndScissorMode();
        EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        textures.EndFrame();
        fonts.EndFrame();
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }

    private void DrawQuad(in DrawCommand command, in ScreenMapping mapping)
    {
        var texture = textures.SoftDot;
        if (command.Sprite is { } sprite && !TryTexture(sprite, out texture))
            return;
        var origin = mapping.Point(command.Origin);
        Patch(texture, origin, mapping.Direction(command.AxisX), mapping.Direction(command.AxisY),
            new Vector4(0f, 1f, 0f, 1f), new Vector4(command.UvMin.X, command.UvMax.X, command.UvMin.Y, command.UvMax.Y),
            Premultiplied(command.Color));
    }

    private void DrawNineSlice(in DrawCommand command, in ScreenMapping mapping)
    {
        var sprite = command.Sprite!;
        if (!TryTexture(sprite, out var texture))
            return;
        var axisX = mapping.Direction(command.AxisX);
        var axisY = mapping.Direction(command.AxisY);
        var border = command.Border * mapping.Scale;
        NineSlice(texture, mapping.Point(command.Origin), axisX, axisY, border,
            sprite.SliceBorder / new Vector4(sprite.Width, sprite.Height, sprite.Width, sprite.Height), Premultiplied(command.Color));
    }

    private void DrawRoundedRect(in DrawCommand command, in ScreenMapping mapping)
    {
        var radius = (int)MathF.Round(command.Border.X * mapping.Scale * density);
        var blur = (int)MathF.Round(command.Width * mapping.Scale * density);
        var texture = textures.RoundedRect(radius, blur, out var texelMargin, out var texelCorner);
        var (margin, corner) = (texelMargin / density, texelCorner / density);
        var axisX = mapping.Direction(command.AxisX);
        var axisY = mapping.Direction(command.AxisY);
        if (axisX.LengthSquared() <= 0f || axisY.LengthSquared() <= 0f)
            return;
        // The picture reaches `margin` beyond the rectangle on every side, so a blurred edge is not cut off.
        var outX = Vector2.Normalize(axisX) * margin;
        var outY = Vector2.Normalize(axisY) * margin;
        NineSlice(texture, mapping.Point(command.Origin) - outX - outY, axisX + 2f * outX, axisY + 2f * outY,
            new Vector4(corner), new Vector4(texelCorner / (float)texture.Width), Premultiplied(command.Color));
    }

    /// <summary>Makes the fonts of every text size the list draws that has none yet, together: the first frame, and after a resize.</summary>
    private void LoadFonts(DrawList list, in ScreenMapping world, in ScreenMapping canvas)
    {
        foreach (ref readonly var command in list.Commands)
        {
            if (command.Kind != DrawCommandKind.Text)
                continue;
            var pixelSize = command.FontSize * (command.Space == RenderSpace.World ? world : canvas).Scale;
            if (pixelSize >= 1f)
                fonts.Want(command.Weight, pixelSize * density);
        }
        fonts.LoadWanted();
    }

    private void DrawText(in DrawCommand command, in ScreenMapping mapping)
    {
        var pixelSize = command.FontSize * mapping.Scale;
        if (pixelSize < 1f)
            return;
        var font = fonts.Get(command.Weight, pixelSize * density);
        var spacing = fonts.HasTrueType ? 0f : pixelSize / 10f;
        var tint = Premultiplied(command.Color);
        var text = command.Text.AsSpan();

        var min = mapping.Point(new Vector2(command.Rect.X, command.Rect.Y + command.Rect.Height));
        var width = command.Rect.Width * mapping.Scale;
        var height = command.Rect.Height * mapping.Scale;
        var (column, row) = ((int)command.Anchor % 3, (int)command.Anchor / 3);
        var lineHeight = pixelSize * LineSpacing;
        var lines = text.Count('\n') + 1;
        var blockHeight = pixelSize + (lines - 1) * lineHeight;
        var y = min.Y + (height - blockHeight) * (row * 0.5f);

        foreach (var line in text.EnumerateLines())
        {
            var lineWidth = Measure(command.Weight, font, line, pixelSize, spacing);
            var x = min.X + (width - lineWidth) * (column * 0.5f);
            foreach (var rune in line.EnumerateRunes())
            {
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                DrawTextCodepoint(font, rune.Value, at, pixelSize, tint);
                Recorder?.Glyph(font, rune.Value, at, pixelSize, tint);
                x += fonts.Advance(command.Weight, font, rune.Value, pixelSize) + spacing;
            }
            y += lineHeight;
        }
    }

    private void DrawLine(ReadOnlySpan<Vector2> points, in DrawCommand command, in ScreenMapping mapping)
    {
        var color = Premultiplied(command.Color);
        var half = command.Width * mapping.Scale * 0.5f;
        var disc = textures.Disc;
        var solid = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        var previous = mapping.Point(points[0]);
        for (var i = 1; i < points.Length; i++)
        {
            var next = mapping.Point(points[i]);
            var along = next - previous;
            if (along.LengthSquared() > 1e-6f)
            {
                var across = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
                Patch(disc, previous - across, along, across * 2f, new Vector4(0f, 1f, 0f, 1f), solid, color);
            }
            previous = next;
        }
        // Round joints and caps: a disc the width of the line on every point.
        for (var i = 0; i < points.Length; i++)
        {
            var at = mapping.Point(points[i]);
            Patch(disc, at - new Vector2(half, -half), new Vector2(2f * half, 0f), new Vector2(0f, -2f * half),
                new Vector4(0f, 1f, 0f, 1f), new Vector4(0f, 1f, 0f, 1f), color);
        }
    }

    /// <summary>A sprite's texture; a sprite that is not in the library is left out, and said so once.</summary>
    private bool TryTexture(Sprite sprite, out Texture2D texture)
    {
        if (textures.TryGet(sprite, out texture))
            return true;
        if (reportedMissing.Add(sprite))
            log.Error($"{sprite} is not one of the sprites of {SpriteLibrary.RecipeFile}, so it has no picture; it is left out of the frame.");
        return false;
    }

    /// <summary>
    /// Draws the part of a parallelogram between the given fractions of its axes (x0, x1, y0, y1), textured with
    /// the part of the picture between the given texture fractions (u0, u1, v0, v1; v up the picture).
    /// </summary>
    private void Patch(Texture2D texture, Vector2 origin, Vector2 axisX, Vector2 axisY, Vector4 fractions, Vector4 uv, RlColor color)
    {
        var p00 = origin + axisX * fractions.X + axisY * fractions.Z;
        var p10 = origin + axisX * fractions.Y + axisY * fractions.Z;
        var p01 = origin + axisX * fractions.X + axisY * fractions.W;
        var p11 = origin + axisX * fractions.Y + axisY * fractions.W;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Image rows run down the texture while v runs up the picture.
        Rlgl.TexCoord2f(uv.X, 1f - uv.W);
        Rlgl.Vertex2f(p01.X, p01.Y);
        Rlgl.TexCoord2f(uv.X, 1f - uv.Z);
        Rlgl.Vertex2f(p00.X, p00.Y);
        Rlgl.TexCoord2f(uv.Y, 1f - uv.Z);
        Rlgl.Vertex2f(p10.X, p10.Y);
        Rlgl.TexCoord2f(uv.Y, 1f - uv.W);
        Rlgl.Vertex2f(p11.X, p11.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (Recorder is { } recorder)
            recorder.Quad(texture, [p01, p00, p10, p11], [new(uv.X, 1f - uv.W), new(uv.X, 1f - uv.Z), new(uv.Y, 1f - uv.Z), new(uv.Y, 1f - uv.W)], color);
    }

    /// <summary>
    /// Nine patches: the corners keep <paramref name="border"/> (left, bottom, right, top, in window pixels) and show
    /// the picture's corners (<paramref name="slice"/>, as fractions of its size); edges and middle stretch.
    /// </summary>
    private void NineSlice(Texture2D texture, Vector2 origin, Vector2 axisX, Vector2 axisY, Vector4 border, Vector4 slice, RlColor color)
    {
        var width = axisX.Length();
        var height = axisY.Length();
        if (width <= 0f || height <= 0f)
            return;
        // Borders wider than the area shrink in proportion, as a pill narrower than its caps would.
        var fitX = Math.Min(1f, width / Math.Max(border.X + border.Z, 1e-6f));
        var fitY = Math.Min(1f, height / Math.Max(border.Y + border.W, 1e-6f));
        Span<float> xs = [0f, border.X * fitX / width, 1f - border.Z * fitX / width, 1f];
        Span<float> ys = [0f, border.Y * fitY / height, 1f - border.W * fitY / height, 1f];
        Span<float> us = [0f, slice.X, 1f - slice.Z, 1f];
        Span<float> vs = [0f, slice.Y, 1f - slice.W, 1f];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (xs[column + 1] <= xs[column] || ys[row + 1] <= ys[row])
                    continue;
                Patch(texture, origin, axisX, axisY,
                    new Vector4(xs[column], xs[column + 1], ys[row], ys[row + 1]),
                    new Vector4(us[column], us[column + 1], vs[row], vs[row + 1]), color);
            }
        }
    }

    private float Measure(FontWeight weight, Font font, ReadOnlySpan<char> line, float pixelSize, float spacing)
    {
        var width = 0f;
        var count = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            width += fonts.Advance(weight, font, rune.Value, pixelSize);
            count++;
        }
        return width + Math.Max(0, count - 1) * spacing;
    }

    /// <summary>
    /// The display's scale on macOS, where the window counts in points and its framebuffer in pixels; 1 on Linux and
    /// Windows, where the window counts in pixels (<see cref="WindowHost"/> sizes it for the display's scale).
    /// </summary>
    private static float PixelDensity() => OperatingSystem.IsMacOS() ? Math.Max(1f, GetWindowScaleDPI().X) : 1f;

    private static RlColor Premultiplied(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
