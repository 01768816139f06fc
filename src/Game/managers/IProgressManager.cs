using Runtime.Models;

namespace Runtime.Managers.Interfaces;

/// <summary>The player's progress through the levels, by level index; see <see cref="PlayerProgress"/>.</summary>
public interface IProgressManager
{
    PlayerProgress Progress { get; }

    /// <summary>The scene of each level of the global settings, by level index: progress is kept by it.</summary>
    IReadOnlyList<string> LevelScenes { get; }

    /// <summary>What has happened on a level; null while nothing has.</summary>
    LevelProgress? Of(int levelIndex);

    /// <summary>
    /// The player may choose the level: it is the first, it or the level before it has been completed or skipped, or
    /// the player has finished the last level.
    /// </summary>
    bool IsOpen(int levelIndex);

    /// <summary>The best stars of every level of the global settings, added up.</summary>
    int TotalStars { get; }

    /// <summary>Three for each level: every star there is.</summary>
    int MostStars { get; }

    void LevelStarted(int levelIndex);

    /// <summary>Keeps the better of <paramref name="stars"/> and the best so far; completing the last level finishes the game.</summary>
    void LevelCompleted(int levelIndex, int stars);

    void LevelFailed(int levelIndex);

    /// <summary>Marks the level skipped, which opens the next as a completion would; the skipped level stays open.</summary>
    void SkipLevel(int levelIndex);
}
