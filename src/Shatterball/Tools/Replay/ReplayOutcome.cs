using Runtime.Oracle;

namespace Shatterball.Tools.Replay;

/// <summary>
/// How one replay of a level ended, and what it cost: <see cref="Frames"/> counts every frame since the game started,
/// <see cref="LevelFrame"/> the frame it ended in, counted like gesture frames (−1 if the level never arrived), and
/// <see cref="State"/> the <see cref="StateFingerprint"/> of the world then; <see cref="Fired"/> are the shots fired, each with
/// its physics step and the barrel's aim, as a recording keeps them.
/// </summary>
public sealed record ReplayOutcome(
    bool Arrived,
    bool Won,
    bool Lost,
    int ShotsUsed,
    int Shots,
    int Stars,
    int Bottles,
    int BottlesLeft,
    int Frames,
    int LevelFrame,
    uint State,
    double WallSeconds,
    IReadOnlyList<string> Errors,
    IReadOnlyList<RecordedShot> Fired)
{
    public double SimulatedSeconds => Frames * (double)LevelPlay.FrameSeconds;

    /// <summary>Simulated time over wall time: how many times faster than real time the replay ran.</summary>
    public double Speed => WallSeconds > 0 ? SimulatedSeconds / WallSeconds : double.PositiveInfinity;

    /// <summary>What happened, in words a level author acts on.</summary>
    public string Describe()
    {
        if (!Arrived)
            return "the level never arrived";
        var shots = $"{ShotsUsed} of {Shots} shots";
        if (Won)
            return $"won with {shots}, {Stars} {(Stars == 1 ? "star" : "stars")}";
        var bottles = $"{BottlesLeft} of {Bottles} {(Bottles == 1 ? "bottle" : "bottles")} left after {shots}";
        return Lost ? $"lost: {bottles}" : $"undecided: {bottles}, and the level neither completed nor failed";
    }
}
