namespace Runtime.Oracle;

/// <summary>
/// Where a search starts: level <see cref="LevelIndex"/> (scene <see cref="Scene"/>) after <see cref="Shots"/> were
/// fired, as it stands <see cref="FromStep"/> physics steps after its arrival (or, with <see cref="AfterTheLastShot"/>,
/// once the last of them has settled). The search replays the shots to get there, and fires its own from then on.
/// </summary>
public sealed record OracleQuery(int LevelIndex, string Scene, IReadOnlyList<RecordedShot> Shots, int FromStep)
{
    /// <summary>A <see cref="FromStep"/> that waits for every ball and standing bottle to rest after the last shot, as the game does.</summary>
    public const int AfterTheLastShot = -1;
}
