using BenchmarkDotNet.Attributes;
using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Bench.Tools;

/// <summary>
/// One replay of a shipped level's solution as <c>verify</c> plays it: the whole game built from the root scene in a
/// fresh data folder, started at the level and played at fixed 1/60 s frames to its completion. The level's simulated
/// seconds (printed once in the setup) divided by the mean time say how many times faster than real time a level is
/// checked on one core.
/// </summary>
[MemoryDiagnoser]
public class LevelReplayBenchmark
{
    private readonly ContentRoot content = ContentRoot.BesideExecutable();
    private IReadOnlyList<Gesture> gestures = [];

    /// <summary>The first level, one from the middle and the last; a number past the last is taken as the last.</summary>
    [Params(1, 8, 24)]
    public int Level { get; set; }

    private int LevelIndex => Math.Min(Level, LevelCatalog.Read(content).Count) - 1;

    [GlobalSetup]
    public void Setup()
    {
        gestures = LevelCatalog.ReadSolution(content, LevelIndex).Gestures;
        var outcome = LevelReplay.Run(content, LevelIndex, gestures);
        Console.WriteLine($"// level {LevelIndex + 1}: {outcome.Describe()}, {outcome.SimulatedSeconds:0.0} s simulated");
    }

    [Benchmark]
    public bool Replay() => LevelReplay.Run(content, LevelIndex, gestures).Won;
}
