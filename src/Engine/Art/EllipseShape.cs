using System.Numerics;
using Engine.Rendering;

namespace Engine.Art;

/// <summary>A circle or an ellipse; the ellipse's distance is the usual first-order estimate, exact on the edge.</summary>
internal sealed class EllipseShape : Shape
{
    private readonly Vector2 center;
    private readonly Vector2 radii;

    public EllipseShape(Vector2 center, Vector2 radii)
    {
        this.center = center;
        this.radii = radii;
        Extent = Rect.FromCenter(center, radii * 2f);
    }

    public override Rect Extent { get; }

    public override float Distance(Vector2 point)
    {
        var p = point - center;
        if (radii.X == radii.Y)
            return p.Length() - radii.X;
        var k0 = (p / radii).Length();
        var k1 = (p / (radii * radii)).Length();
        return k1 > 0f ? k0 * (k0 - 1f) / k1 : -MathF.Min(radii.X, radii.Y);
    }
}
