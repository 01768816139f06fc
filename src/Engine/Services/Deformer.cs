using System.Numerics;
using Engine.Core;

namespace Engine.Services;

/// <summary>
/// A squash to play on a <see cref="DeformableMesh"/> while it is attached there: the renderer shrinks by up to
/// <see cref="Amount"/> along <see cref="Axis"/> (its own local axis) and bulges by half that across it. The squash
/// snaps in over the first fifth of <see cref="Duration"/> and eases back out over the rest.
/// </summary>
public sealed class Deformer : Component
{
    public float Amount = 0.18f;

    /// <summary>Seconds of scaled time the squash lasts after the deformer is attached.</summary>
    public float Duration = 0.3f;

    public Vector2 Axis = Vector2.UnitX;

    /// <summary>How far the squash has gone, 0..<see cref="Amount"/>, <paramref name="age"/> seconds after it was attached.</summary>
    public float SquashAt(float age)
    {
        if (!(Duration > 0f) || age < 0f || age >= Duration)
            return 0f;
        var t = age / Duration;
        const float attack = 0.2f;
        if (t < attack)
        {
            var rise = t / attack;
            return Amount * rise * rise * (3f - 2f * rise);
        }
        var release = 1f - (t - attack) / (1f - attack);
        return Amount * release * release;
    }
}
