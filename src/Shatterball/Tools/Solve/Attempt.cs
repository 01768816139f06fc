using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Solve;

/// <summary>
/// A sequence of gestures the solver has played, and where it left the level: when play was stopped (the level won
/// or lost, or nothing left in it that could change, see <see cref="LevelWatch"/>), what was broken, collected and
/// otherwise changed (see <see cref="LevelState"/>), and where the cannon aims.
/// </summary>
public sealed record Attempt(
    IReadOnlyList<Gesture> Gestures,
    int Shots,
    bool Won,
    bool Lost,
    int BottlesBroken,
    int Stars,
    int Changes,
    int StopFrame,
    float Aim)
{
    /// <summary>How far the attempt has got: every bottle counts more than every star, since only bottles win, and a
    /// changed mechanism counts least.</summary>
    public int Value => BottlesBroken * 8 + Stars * 2 + Math.Min(Changes, 1);

    /// <summary>The frame from which the next gesture may start.</summary>
    public int NextFrame => StopFrame + 1;

    /// <summary>True when this attempt is a better solution than <paramref name="other"/>: more stars, then fewer shots, then sooner done.</summary>
    public bool BeatsAsSolution(Attempt? other) =>
        other is null || Stars > other.Stars || (Stars == other.Stars && (Shots < other.Shots || (Shots == other.Shots && StopFrame < other.StopFrame)));
}
