using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Told, in order, every quad and glyph the backend draws, as the window library is given them: the benchmark that
/// measures the window against the bare window library replays a frame's exact drawing with it.
/// </summary>
internal interface IDrawRecorder
{
    /// <summary>A frame's drawing begins: the bars' colour, and the view's rectangle (window pixels, y down) and colour.</summary>
    void Begin(Color bars, Rectangle view, Color background);

    /// <summary>A textured quad, its corners in drawing order with their texture coordinates.</summary>
    void Quad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color color);

    /// <summary>A glyph drawn by the window library's text drawing.</summary>
    void Glyph(Font font, int codepoint, Vector2 position, float size, Color tint);
}
