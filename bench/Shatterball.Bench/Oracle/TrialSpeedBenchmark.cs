using BenchmarkDotNet.Attributes;
using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools;
using Shatterball.Tools.Oracle;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Solve;

namespace Shatterball.Bench.Oracle;

/// <summary>
/// The live solver's trials on one thread: a batch of first shots across the arc of a level, each restarting the
/// level in the worker's kept game and playing until nothing in it can change. The setup prints the batch's simulated
/// seconds; divided by the mean they say how many times faster than real time one thread searches.
/// </summary>
[MemoryDiagnoser]
public class TrialSpeedBenchmark
{
    private const int Trials = 24;

    private readonly ContentRoot content = ContentRoot.BesideExecutable();
    private TrialWorkers workers = null!;
    private ShotTrials trials = null!;
    private List<TrialShot> shots = [];

    /// <summary>A level of boxes and a switch, one of rotors and a belt, and one of a jump pad and hanging bottles.</summary>
    [Params(8, 17, 23)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = LevelCatalog.Read(content).Scenes[Level - 1];
        workers = new TrialWorkers(content, Level - 1, 1, belowWindow: false);
        trials = new ShotTrials(workers, scene, CancellationToken.None);
        var start = trials.Begin(new OracleQuery(Level - 1, scene, [], 0), CancellationToken.None);
        shots = Enumerable.Range(0, Trials).Select(i => new TrialShot(start, i / (Trials - 1f), 0)).ToList();
        var simulated = Play().Sum(r => r.Seconds);
        Console.WriteLine($"// level {Level}: {Trials} trials simulate {simulated:0.0} s");
    }

    [GlobalCleanup]
    public void Cleanup() => workers.Dispose();

    [Benchmark]
    public double Batch() => Play().Sum(r => r.Seconds);

    private List<(Trial Trial, double Seconds)> Play() => trials.PlayAll(shots, new ToolOutput(TextWriter.Null), "", CancellationToken.None);
}
