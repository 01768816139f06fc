using Engine.Rendering;
using System.Numerics;

namespace Engine.Art;

/// <summary>
/// Several shapes as one region, so a translucent fill or an outline covers the joined silhouette once (a bottle's
/// body, shoulders and neck). With <c>smooth</c> the joins are rounded over about that many pixels.
/// </summary>
internal sealed class UnionShape : Shape
{
    private readonly Shape[] parts;
    private readonly float smooth;

    public UnionShape(Shape[] parts, float smooth)
    {
        this.parts = parts;
        this.smooth = smooth;
        var min = parts[0].Extent.Min;
        var max = parts[0].Extent.Max;
        foreach (var part in parts)
        {
            min = Vector2.Min(min, part.Extent.Min);
            max = Vector2.Max(max, part.Extent.Max);
        }
        Extent = Rect.FromMinMax(min, max);
    }

    public override Rect Extent { get; }

    public override float Distance(Vector2 point)
    {
        var d = parts[0].Distance(point);
        for (var i = 1; i < parts.Length; i++)
        {
            var e = parts[i].Distance(point);
            if (smooth <= 0f)
            {
                d = MathF.Min(d, e);
                continue;
            }
            // Polynomial smooth minimum: blends the two distances where they are within `smooth` of each other.
            var h = Math.Clamp(0.5f + 0.5f * (e - d) / smooth, 0f, 1f);
            d = e + (d - e) * h - smooth * h * (1f - h);
        }
        return d;
    }
}
