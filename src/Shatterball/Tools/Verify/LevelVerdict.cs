using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Verify;

/// <summary>What verifying one level found: the replay of its solution, and anything that makes the level fail.</summary>
public sealed record LevelVerdict(int LevelIndex, string Scene, ReplayOutcome? Outcome, IReadOnlyList<string> Problems)
{
    public bool Passed => Problems.Count == 0 && Outcome is { Won: true };

    public int LevelNumber => LevelIndex + 1;
}
