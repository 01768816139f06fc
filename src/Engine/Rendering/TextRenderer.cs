using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Text placed in the world at its object's position (titles, labels of the playground), sized in world units and
/// scaled with the object. The anchor says which point of the text sits on the position. The UI's labels are
/// <c>TextLabel</c>s on a canvas; this is for text that belongs to the scene.
/// </summary>
public sealed class TextRenderer : Renderer
{
    /// <summary>A rough width of one character relative to the size; bounds use it, since no font is known headless.</summary>
    private const float AverageAdvance = 0.55f;

    public string Text = "";

    /// <summary>The height of the type in world units.</summary>
    public float Size = 1f;

    public FontWeight Weight;

    public Color Color = new(0.16f, 0.18f, 0.22f);

    public TextAnchor Anchor = TextAnchor.MiddleCenter;

    public override Bounds Bounds
    {
        get
        {
            var size = Size * Transform.LossyScale.Y;
            var longest = 0;
            var lines = 1;
            var run = 0;
            foreach (var c in Text)
            {
                if (c == '\n')
                {
                    lines++;
                    run = 0;
                    continue;
                }
                longest = Math.Max(longest, ++run);
            }
            var extent = new Vector2(longest * size * AverageAdvance, lines * size * 1.2f);
            var rect = Place(new Vector2(Transform.Position.X, Transform.Position.Y), extent);
            return new Bounds(new Vector3(rect.Center, Transform.Position.Z), new Vector3(rect.Size * 0.5f, 0f));
        }
    }

    public override void Submit(DrawList list)
    {
        if (Text.Length == 0 || Color.A <= 0f)
            return;
        var origin = Vector3.Transform(Vector3.Zero, RenderMatrix);
        // A rectangle of no size at the position: the anchor decides on which side of it the text falls.
        list.AddText(Text, new Rect(origin.X, origin.Y, 0f, 0f), Size * Transform.LossyScale.Y, Color, Weight, Anchor);
    }

    private Rect Place(Vector2 at, Vector2 extent)
    {
        var (column, row) = ((int)Anchor % 3, (int)Anchor / 3);
        var x = at.X - extent.X * (column * 0.5f);
        var y = at.Y - extent.Y * (1f - row * 0.5f);
        return new Rect(x, y, extent.X, extent.Y);
    }
}
