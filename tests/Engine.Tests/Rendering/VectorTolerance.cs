/*
 * Compares vectors by distance, so that assertions accept small rounding differences.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

internal sealed class Vector2Tolerance(float tolerance = 1e-3f) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within tolerance count as equal and must share a hash, which a constant guarantees.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}

internal sealed class Vector3Tolerance(float tolerance = 1e-3f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
