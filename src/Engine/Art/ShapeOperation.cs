using System.Numerics;

namespace Engine.Art;

/// <summary>One step of a recipe, painted over the steps before it.</summary>
/// <param name="Blur">Half the width of the soft edge, in pixels; 0 for a crisp anti-aliased edge.</param>
/// <param name="Width">The band width of an outline, in pixels.</param>
/// <param name="Clip">When set, only the part inside this shape is painted.</param>
internal sealed record ShapeOperation(ShapeOperationKind Kind, Shape Shape, Paint Paint, float Width, float Blur, Vector2 Offset, Shape? Clip);
