using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A copy of the last frame drawn, to tell whether the next one would draw the same picture: the same view and
/// background, and the same commands in the same order (sprites and texts compared by identity and content,
/// everything else by value) with the same line points. Whatever moves, fades or changes in the world changes its
/// command, so a window whose list matches need not draw the frame again. The copies only grow, so a steady frame
/// allocates nothing.
/// </summary>
public sealed class DrawListSnapshot
{
    private DrawCommand[] commands = new DrawCommand[256];
    private Vector2[] points = new Vector2[256];
    private int count;
    private int pointCount;
    private CameraView view;
    private Color background;
    private bool taken;

    /// <summary>True when <paramref name="list"/> would draw exactly what was drawn when the snapshot was taken.</summary>
    public bool Matches(DrawList list)
    {
        if (!taken || list.Count != count || list.Points.Length != pointCount || list.Background != background || !Same(list.View, view))
            return false;
        var now = list.Commands;
        for (var i = 0; i < now.Length; i++)
        {
            if (!Same(now[i], commands[i]))
                return false;
        }
        return list.Points.SequenceEqual(points.AsSpan(0, pointCount));
    }

    /// <summary>Keeps <paramref name="list"/> as the frame on screen.</summary>
    public void Take(DrawList list)
    {
        if (commands.Length < list.Count)
            commands = new DrawCommand[Math.Max(list.Count, commands.Length * 2)];
        if (points.Length < list.Points.Length)
            points = new Vector2[Math.Max(list.Points.Length, points.Length * 2)];
        // Drops the references of a longer frame before, so the snapshot keeps alive only what is on screen.
        Array.Clear(commands, list.Count, Math.Max(0, count - list.Count));
        list.Commands.CopyTo(commands);
        list.Points.CopyTo(points);
        count = list.Count;
        pointCount = list.Points.Length;
        view = list.View;
        background = list.Background;
        taken = true;
    }

    /// <summary>Forgets the frame on screen, so the next one is drawn whatever it holds (after a resize, a restore).</summary>
    public void Forget() => taken = false;

    private static bool Same(in CameraView a, in CameraView b) =>
        a.Center == b.Center && a.HalfHeight == b.HalfHeight && a.Viewport == b.Viewport;

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Space == b.Space && a.Color == b.Color && ReferenceEquals(a.Sprite, b.Sprite) &&
        a.Origin == b.Origin && a.AxisX == b.AxisX && a.AxisY == b.AxisY && a.UvMin == b.UvMin && a.UvMax == b.UvMax &&
        a.Border == b.Border && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.Rect == b.Rect &&
        a.FontSize == b.FontSize && a.Weight == b.Weight && a.Anchor == b.Anchor &&
        a.FirstPoint == b.FirstPoint && a.PointCount == b.PointCount && a.Width == b.Width;
}
