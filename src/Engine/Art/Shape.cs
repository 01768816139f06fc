using System.Numerics;
using Engine.Rendering;

namespace Engine.Art;

/// <summary>
/// A region of a sprite recipe, in the sprite's pixels with the origin at the bottom left and y up, described by
/// its signed distance: negative inside, zero on the edge. Distances give anti-aliased edges, outlines and soft
/// shadows from one description.
/// </summary>
internal abstract class Shape
{
    /// <summary>Signed distance from <paramref name="point"/> to the edge, in pixels.</summary>
    public abstract float Distance(Vector2 point);

    /// <summary>The bounding rectangle of the region.</summary>
    public abstract Rect Extent { get; }
}
