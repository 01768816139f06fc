using System.Numerics;

namespace Runtime.Oracle;

/// <summary>One straight stretch of a drag: to <see cref="To"/> (design pixels) over <see cref="Frames"/> frames.</summary>
public readonly record struct GestureLeg(Vector2 To, int Frames);
