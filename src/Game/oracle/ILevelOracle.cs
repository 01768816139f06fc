namespace Runtime.Oracle;

/// <summary>
/// The live solver as the game asks it: a search, off the frame's thread, for a way to win the active level from
/// the attempt so far. Each try of the search runs in a headless world of its own, never in the player's. The
/// composition root gives the player's world one; a world without one (a headless tool's) searches nothing.
/// </summary>
public interface ILevelOracle
{
    /// <summary>
    /// Starts a search from <paramref name="query"/>; the search it returns publishes its verdicts as it goes and
    /// stops, within a frame, when it is cancelled. A search already running is left to its owner to cancel.
    /// </summary>
    OracleSearch Search(OracleQuery query);
}
