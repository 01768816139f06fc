using System.Numerics;
using Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Shatterball.WindowFloor;

/// <summary>
/// What the game's backend gave the window library, frame by frame, so that the same frames can be drawn again by
/// the bare library, in the same window and with the same textures.
/// </summary>
internal sealed unsafe class FrameRecording : IDrawRecorder
{
    public List<RecordedFrame> Frames { get; } = new();

    private RecordedFrame Current => Frames[^1];

    public void Begin(Color bars, Rectangle view, Color background) => Frames.Add(new RecordedFrame(bars, view, background, new List<RecordedQuad>()));

    public void Quad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color color) =>
        Current.Quads.Add(new RecordedQuad(texture.Id, corners.ToArray(), uvs.ToArray(), color));

    /// <summary>A glyph as the window library's text drawing draws it: the glyph's padded rectangle of the font's atlas.</summary>
    public void Glyph(Font font, int codepoint, Vector2 position, float size, Color tint)
    {
        var index = GetGlyphIndex(font, codepoint);
        var scale = size / font.BaseSize;
        var padding = font.GlyphPadding;
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        var x = position.X + (glyph.OffsetX - padding) * scale;
        var y = position.Y + (glyph.OffsetY - padding) * scale;
        var width = (rec.Width + 2f * padding) * scale;
        var height = (rec.Height + 2f * padding) * scale;
        var (u0, v0) = ((rec.X - padding) / font.Texture.Width, (rec.Y - padding) / font.Texture.Height);
        var (u1, v1) = ((rec.X + rec.Width + padding) / font.Texture.Width, (rec.Y + rec.Height + padding) / font.Texture.Height);
        Current.Quads.Add(new RecordedQuad(font.Texture.Id,
            [new(x, y), new(x, y + height), new(x + width, y + height), new(x + width, y)],
            [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)], tint));
    }
}

internal sealed record RecordedFrame(Color Bars, Rectangle View, Color Background, List<RecordedQuad> Quads);

internal readonly record struct RecordedQuad(uint Texture, Vector2[] Corners, Vector2[] Uvs, Color Color);
