using Runtime.Oracle;

namespace Shatterball.Tools.Solve;

/// <summary>
/// A line of play the solver has tried, and where it left the level: the gestures it played (or, in a search that
/// fires recorded shots, the shots it <see cref="Fired"/>), when play was stopped (the level won or lost, or nothing
/// left in it that could change, see <see cref="LevelWatch"/>), what was broken, collected and otherwise changed (see
/// <see cref="LevelState"/>), where the cannon aims, and whether the level was then at rest (see
/// <see cref="LevelWatch.IsAtRest"/>). A further shot follows from <see cref="ResumeFrame"/>: the stop, or for a win
/// the frame of the last break, since the level completes 1.5 s later and a ball fired meanwhile still takes stars.
/// Frames count from the level's arrival, at 60 a second.
/// </summary>
public sealed record Trial(
    IReadOnlyList<Gesture> Gestures,
    IReadOnlyList<RecordedShot> Fired,
    int Shots,
    bool Won,
    bool Lost,
    int BottlesBroken,
    int Stars,
    int Changes,
    int StopFrame,
    int ResumeFrame,
    float Aim,
    bool AtRest)
{
    /// <summary>How far the trial has got: every bottle counts more than every star, since only bottles win, and a
    /// changed mechanism counts least.</summary>
    public int Value => BottlesBroken * 8 + Stars * 2 + Math.Min(Changes, 1);

    /// <summary>The frame from which the next gesture may start.</summary>
    public int NextFrame => ResumeFrame + 1;

    /// <summary>True when this trial is a better solution than <paramref name="other"/>: more stars, then fewer shots, then sooner done.</summary>
    public bool BeatsAsSolution(Trial? other) =>
        other is null || Stars > other.Stars || (Stars == other.Stars && (Shots < other.Shots || (Shots == other.Shots && StopFrame < other.StopFrame)));
}
