using System.Numerics;
using Engine.Services;

namespace Engine.Rendering;

/// <summary>
/// Draws the rope of the <see cref="RopeConnection"/> on its object: a line between the rope's two ends, hanging in
/// a curve when the ends are closer than the rope is long; nothing while the rope is not tied.
/// </summary>
public sealed class RopeRenderer : Renderer
{
    private const int Segments = 12;

    /// <summary>
    /// A slack rope hangs at this fraction of the depth of a V of its length: for a little slack that is the sag of
    /// a parabola of the same length (√(3·d·slack/8)), and a rope folded in half still hangs short of its own length.
    /// </summary>
    private const float SagOfV = 0.866f;

    public float Width = 0.06f;

    public Color Color = new(0.42f, 0.29f, 0.17f);

    private readonly Vector2[] points = new Vector2[Segments + 1];
    private RopeConnection? rope;

    public override Bounds Bounds
    {
        get
        {
            var count = Layout();
            if (count == 0)
                return new Bounds(Transform.Position, default);
            var min = points[0];
            var max = points[0];
            for (var i = 1; i < count; i++)
            {
                min = Vector2.Min(min, points[i]);
                max = Vector2.Max(max, points[i]);
            }
            var half = new Vector2(Width * 0.5f);
            var z = Transform.Position.Z;
            return Bounds.FromMinMax(new Vector3(min - half, z), new Vector3(max + half, z));
        }
    }

    public override void Submit(DrawList list)
    {
        var count = Layout();
        if (count > 0 && Color.A > 0f)
            list.AddLine(points.AsSpan(0, count), Width, Color);
    }

    /// <summary>Fills <see cref="points"/> with the rope as it hangs now and says how many it used; 0 when it is not tied.</summary>
    private int Layout()
    {
        rope ??= GetComponent<RopeConnection>();
        if (rope is null || !rope.TryGetEnds(out var start, out var end))
            return 0;
        var length = rope.MaxLength;
        var distance = Vector2.Distance(start, end);
        if (!(length > distance))
        {
            points[0] = start;
            points[1] = end;
            return 2;
        }
        var sag = SagOfV * 0.5f * MathF.Sqrt(length * length - distance * distance);
        for (var i = 0; i <= Segments; i++)
        {
            var t = i / (float)Segments;
            points[i] = Vector2.Lerp(start, end, t) - new Vector2(0f, 4f * sag * t * (1f - t));
        }
        return Segments + 1;
    }
}
