namespace Runtime.Models;

/// <summary>
/// What the player has done on one level, kept by the level's scene so that a level inserted before it, or the
/// levels reordered, leave it with its own progress. Changed only through <see cref="PlayerProgress"/>, which tells
/// its listeners of every change.
/// </summary>
public sealed class LevelProgress
{
    /// <summary>The most stars of a completion of the level; null when it was completed before stars were kept, or never.</summary>
    public int? Stars { get; internal set; }

    public bool Completed { get; internal set; }

    /// <summary>The player skipped the level, which opens the one after it as a completion would.</summary>
    public bool Skipped { get; internal set; }

    /// <summary>Attempts started on the level.</summary>
    public int Attempts { get; internal set; }

    /// <summary>Attempts that ended out of shots with bottles standing.</summary>
    public int Failures { get; internal set; }

    /// <summary>Completed or skipped: the level after it is open.</summary>
    public bool Reached => Completed || Skipped;

    internal bool IsEmpty => Stars is null && !Completed && !Skipped && Attempts == 0 && Failures == 0;
}
