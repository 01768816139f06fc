namespace Runtime.Oracle;

/// <summary>
/// What a search says, as it goes: its <see cref="State"/>; for a win, its <see cref="Stars"/> (the attempt's so far
/// and the continuation's together) and the <see cref="Continuation"/> that wins, whose shots count their steps from
/// the level's arrival like the attempt's; <see cref="ShotsLeft"/> at the search's start; and whether the level was
/// at rest there, so that the continuation plays the same fired later (<see cref="AtRest"/>). <see cref="Done"/> once
/// the search has ended; a win found earlier may still be bettered by more stars until then.
/// </summary>
public sealed record OracleVerdict(OracleState State, int Stars, int ShotsLeft, IReadOnlyList<RecordedShot> Continuation, bool AtRest, bool Done)
{
    public static readonly OracleVerdict Searching = new(OracleState.Searching, 0, 0, [], false, false);
}
