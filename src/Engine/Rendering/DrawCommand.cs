using System.Numerics;
using Engine.Art;

namespace Engine.Rendering;

/// <summary>
/// One thing to draw, in the units of its <see cref="Space"/> (world units or canvas pixels). A plain struct of
/// fields, written by <see cref="DrawList"/> and read by the backend; which fields matter depends on <see cref="Kind"/>.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public RenderSpace Space;
    public Color Color;

    /// <summary>Quad and nine-slice: the picture. A quad without one is the backend's soft disc.</summary>
    public Sprite? Sprite;

    /// <summary>Quad and nine-slice: the area <c>Origin + u·AxisX + v·AxisY</c> for u and v in 0..1; v = 0 is the bottom edge.</summary>
    public Vector2 Origin;
    public Vector2 AxisX;
    public Vector2 AxisY;

    /// <summary>Quad: the texture coordinates at (u, v) = (0, 0) and (1, 1); v runs up the picture. Beyond 0..1 a repeating sprite tiles.</summary>
    public Vector2 UvMin;
    public Vector2 UvMax;

    /// <summary>Nine-slice: the fixed borders along the axes (left, bottom, right, top), in the command's units. Rounded rectangle: the corner radius in X.</summary>
    public Vector4 Border;

    /// <summary>Text: the string, the rectangle it is placed in, its size (the font's pixel height in canvas pixels, or world units), weight and anchor.</summary>
    public string? Text;
    public Rect Rect;
    public float FontSize;
    public FontWeight Weight;
    public TextAnchor Anchor;

    /// <summary>Line: where its points start in <see cref="DrawList.Points"/>, how many there are, and its width. Rounded rectangle: the blur.</summary>
    public int FirstPoint;
    public int PointCount;
    public float Width;
}
