namespace Shatterball.Tools.Solve;

/// <summary>
/// How the <see cref="Solver"/> plays its trials on one level: with gestures from the level's start in a fresh game
/// each (<see cref="GestureTrials"/>, for a solution that replays through the pointer), or with recorded shots from a
/// player's attempt in games kept per worker (the live solver's).
/// </summary>
public interface ITrials
{
    /// <summary>The level's shots.</summary>
    int Shots { get; }

    int Bottles { get; }

    /// <summary>The stars the level holds.</summary>
    int StarCount { get; }

    /// <summary>
    /// Plays each of <paramref name="shots"/>: its trial's line, then one more shot at its aim (a fraction across the
    /// cannon's arc, 0 at the positive limit) after its wait, until nothing in the level can change any more; with the
    /// simulated seconds each took. A cancelled token stops the work with an <see cref="OperationCanceledException"/>.
    /// <paramref name="foresee"/>, given the trials played so far (null where one is not yet), names the shots a later
    /// call is likely to ask for: cores left without a shot of their own at the end may play them meanwhile, for that
    /// call to take. The results are the same either way.
    /// </summary>
    List<(Trial Trial, double Seconds)> PlayAll(IReadOnlyList<TrialShot> shots, ToolOutput output, string what, CancellationToken token,
        Func<IReadOnlyList<Trial?>, IReadOnlyList<TrialShot>>? foresee = null);
}
