using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Solve;

/// <summary>
/// A sequence of gestures the solver has played, and where it left the level: when play was stopped (the level won
/// or lost, or everything at rest after the last shot), what was broken and collected, and where the cannon aims.
/// </summary>
public sealed record Attempt(
    IReadOnlyList<Gesture> Gestures,
    int Shots,
    bool Won,
    bool Lost,
    int BottlesBroken,
    int Stars,
    int StopFrame,
    float Aim)
{
    /// <summary>The frame from which the next gesture may start.</summary>
    public int NextFrame => StopFrame + 1;

    /// <summary>True when this attempt is a better solution than <paramref name="other"/>: more stars, then fewer shots, then sooner done.</summary>
    public bool BeatsAsSolution(Attempt? other) =>
        other is null || Stars > other.Stars || (Stars == other.Stars && (Shots < other.Shots || (Shots == other.Shots && StopFrame < other.StopFrame)));
}
