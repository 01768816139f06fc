namespace Runtime.Oracle;

/// <summary>What a search can say of a level.</summary>
public enum OracleState
{
    /// <summary>Still looking, and nothing found yet.</summary>
    Searching,

    /// <summary>A winning continuation has been found.</summary>
    Winnable,

    /// <summary>The shots fired so far win the level by themselves.</summary>
    Won,

    /// <summary>The search has used its budget without finding a win; one may still exist.</summary>
    NoWinFound,

    /// <summary>Nothing is left to try (no shot is left) and the level is not won: there is no win.</summary>
    NoWinPossible,
}
