using System.Numerics;
using Engine.Art;

namespace Engine.Rendering;

/// <summary>
/// The frame's drawing, in order: every world-space command, then every canvas command. Renderers append to it
/// from <see cref="Renderer.Submit"/>; the render system sorts the renderers first, so commands arrive in drawing
/// order. The arrays are kept from frame to frame and only grow, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private Vector2[] points = new Vector2[256];
    private int count;
    private int pointCount;

    /// <summary>The view that world-space commands are drawn through this frame: the main camera's, shake included.</summary>
    public CameraView View { get; internal set; } = new(Vector2.Zero, Camera.DefaultOrthographicSize, Letterbox.DesignFrame);

    /// <summary>The colour behind the world.</summary>
    public Color Background { get; internal set; } = Color.Black;

    /// <summary>The space of the renderer now submitting; every command added takes it.</summary>
    public RenderSpace Space { get; internal set; }

    public int Count => count;

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, count);

    /// <summary>The points of every line command, each command's at <see cref="DrawCommand.FirstPoint"/>.</summary>
    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, pointCount);

    public ReadOnlySpan<Vector2> PointsOf(in DrawCommand line) => points.AsSpan(line.FirstPoint, line.PointCount);

    public void Clear()
    {
        // Drops the references (sprites, strings) so a finished frame keeps nothing alive.
        Array.Clear(commands, 0, count);
        count = 0;
        pointCount = 0;
        Space = RenderSpace.World;
    }

    /// <summary>A sprite at its pivot, placed by <paramref name="transform"/> (local to world, or to canvas pixels).</summary>
    public void AddSprite(Sprite sprite, in Matrix4x4 transform, Color color, bool flipX = false, bool flipY = false)
    {
        var uvMin = new Vector2(flipX ? 1f : 0f, flipY ? 1f : 0f);
        var uvMax = new Vector2(flipX ? 0f : 1f, flipY ? 0f : 1f);
        AddQuad(sprite, transform, sprite.LocalRect, color, uvMin, uvMax);
    }

    /// <summary>A sprite stretched over an axis-aligned rectangle.</summary>
    public void AddSprite(Sprite? sprite, Rect rect, Color color)
    {
        ref var command = ref Append(DrawCommandKind.Quad, color);
        command.Sprite = sprite;
        command.Origin = rect.Min;
        command.AxisX = new Vector2(rect.Width, 0f);
        command.AxisY = new Vector2(0f, rect.Height);
        command.UvMin = Vector2.Zero;
        command.UvMax = Vector2.One;
    }

    /// <summary>
    /// A rectangle of local space placed by <paramref name="transform"/>, textured with the given coordinates at its
    /// bottom-left and top-right corners (a scrolling, tiling texture gives coordinates beyond 0..1).
    /// </summary>
    public void AddQuad(Sprite? sprite, in Matrix4x4 transform, Rect localRect, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        ref var command = ref Append(DrawCommandKind.Quad, color);
        command.Sprite = sprite;
        command.Origin = Point(transform, localRect.Min);
        command.AxisX = Direction(transform, new Vector2(localRect.Width, 0f));
        command.AxisY = Direction(transform, new Vector2(0f, localRect.Height));
        command.UvMin = uvMin;
        command.UvMax = uvMax;
    }

    /// <summary>
    /// A nine-slice sprite over a rectangle: its borders keep their size (one sprite pixel is one canvas pixel, or
    /// 1/pixels-per-unit in the world, times <paramref name="borderScale"/>) while the middle stretches.
    /// </summary>
    public void AddNineSlice(Sprite sprite, Rect rect, Color color, float borderScale = 1f)
    {
        ref var command = ref Append(DrawCommandKind.NineSlice, color);
        command.Sprite = sprite;
        command.Origin = rect.Min;
        command.AxisX = new Vector2(rect.Width, 0f);
        command.AxisY = new Vector2(0f, rect.Height);
        var unit = Space == RenderSpace.Canvas ? 1f : 1f / sprite.PixelsPerUnit;
        command.Border = sprite.SliceBorder * (unit * borderScale);
        command.UvMin = Vector2.Zero;
        command.UvMax = Vector2.One;
    }

    /// <summary>
    /// A flat rectangle with corners of <paramref name="cornerRadius"/> (half the height or more makes a pill); a
    /// <paramref name="blur"/> softens its edge over that distance either side, for a shadow.
    /// </summary>
    public void AddRoundedRect(Rect rect, float cornerRadius, Color color, float blur = 0f)
    {
        if (!(rect.Width > 0f) || !(rect.Height > 0f))
            return;
        ref var command = ref Append(DrawCommandKind.RoundedRect, color);
        command.Origin = rect.Min;
        command.AxisX = new Vector2(rect.Width, 0f);
        command.AxisY = new Vector2(0f, rect.Height);
        command.Border = new Vector4(Math.Clamp(cornerRadius, 0f, Math.Min(rect.Width, rect.Height) * 0.5f), 0f, 0f, 0f);
        command.Width = Math.Max(blur, 0f);
    }

    /// <summary>A filled round dot with soft edges (particles).</summary>
    public void AddDisc(Vector2 center, float radius, Color color) =>
        AddSprite(null, Rect.FromCenter(center, new Vector2(radius * 2f)), color);

    /// <summary>Text placed in a rectangle by its anchor; lines break only at '\n'.</summary>
    public void AddText(string text, Rect rect, float fontSize, Color color, FontWeight weight = FontWeight.Regular, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        if (text.Length == 0 || !(fontSize > 0f))
            return;
        ref var command = ref Append(DrawCommandKind.Text, color);
        command.Text = text;
        command.Rect = rect;
        command.FontSize = fontSize;
        command.Weight = weight;
        command.Anchor = anchor;
    }

    /// <summary>A polyline through the x and y of <paramref name="linePoints"/>.</summary>
    public void AddLine(ReadOnlySpan<Vector3> linePoints, float width, Color color)
    {
        if (linePoints.Length < 2 || !(width > 0f))
            return;
        var first = ReservePoints(linePoints.Length);
        for (var i = 0; i < linePoints.Length; i++)
            points[first + i] = new Vector2(linePoints[i].X, linePoints[i].Y);
        AppendLine(first, linePoints.Length, width, color);
    }

    public void AddLine(ReadOnlySpan<Vector2> linePoints, float width, Color color)
    {
        if (linePoints.Length < 2 || !(width > 0f))
            return;
        var first = ReservePoints(linePoints.Length);
        linePoints.CopyTo(points.AsSpan(first));
        AppendLine(first, linePoints.Length, width, color);
    }

    private void AppendLine(int first, int length, float width, Color color)
    {
        ref var command = ref Append(DrawCommandKind.Line, color);
        command.FirstPoint = first;
        command.PointCount = length;
        command.Width = width;
    }

    private int ReservePoints(int length)
    {
        if (pointCount + length > points.Length)
            Array.Resize(ref points, Math.Max(points.Length * 2, pointCount + length));
        var first = pointCount;
        pointCount += length;
        return first;
    }

    private ref DrawCommand Append(DrawCommandKind kind, Color color)
    {
        if (count == commands.Length)
            Array.Resize(ref commands, commands.Length * 2);
        ref var command = ref commands[count++];
        command = default;
        command.Kind = kind;
        command.Space = Space;
        command.Color = color;
        return ref command;
    }

    private static Vector2 Point(in Matrix4x4 m, Vector2 p) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    private static Vector2 Direction(in Matrix4x4 m, Vector2 d) =>
        new(d.X * m.M11 + d.Y * m.M21, d.X * m.M12 + d.Y * m.M22);
}
