using System.Numerics;

namespace Runtime.Oracle;

/// <summary>
/// One shot of a recorded attempt: fired after <see cref="Step"/> physics steps since the level arrived, with the
/// barrel at the local rotation <see cref="Aim"/>. Both are read from the simulation, not from the player's hand, so
/// the shot replays the same whatever frame rate it was fired at and however many drag events led up to it.
/// </summary>
public readonly record struct RecordedShot(int Step, Quaternion Aim)
{
    /// <summary>The barrel's angle about the view axis, in degrees, counter-clockwise from straight up.</summary>
    public float Degrees => 2f * MathF.Atan2(Aim.Z, Aim.W) * (180f / MathF.PI);

    /// <summary>The shot <paramref name="steps"/> steps later (or earlier), aimed the same.</summary>
    public RecordedShot Later(int steps) => this with { Step = Step + steps };
}
