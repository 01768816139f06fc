using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Raylib;
using Runtime.Oracle;
using Shatterball.Tools.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Bench.Oracle;

/// <summary>
/// Window frames of the shipped game, a late level played by its solution, with the live solver searching beside
/// them as the game runs it (its own process, below the window's priority), against the same frames without: the main thread's time a frame
/// (the ratio of the means), and what a frame allocates on the main thread and how long the collector stops it a
/// frame, which the cleanup prints (the memory column counts every thread, the search's too). Needs a display; under a virtual one:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Shatterball.Bench -- --filter '*SearchBesideWindow*'</c>
/// </summary>
[MemoryDiagnoser]
public class SearchBesideWindowBenchmark
{
    private const int FramesPerInvocation = 60;
    private const int LevelIndex = 22;

    private readonly ContentRoot content = ContentRoot.BesideExecutable();
    private Recording solution = null!;
    private LevelPlay play = null!;
    private WindowHost window = null!;
    private ChildProcessOracle? oracle;
    private OracleSearch? search;
    private long leastPerFrame = long.MaxValue;
    private TimeSpan paused;
    private long frames;

    [Params(false, true)]
    public bool Searching { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        solution = LevelCatalog.ReadSolution(content, LevelIndex);
        play = new LevelPlay(content, LevelIndex);
        play.Schedule(solution);
        window = new WindowHost(new WindowOptions(540, 960, "Shatterball benchmark", FrameRate: 0), play.Session.Sprites, play.World.Log);
        if (Searching)
            oracle = new ChildProcessOracle(content);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {(Searching ? "with" : "without")} the search: {leastPerFrame} B allocated a frame on the main thread (the least of the invocations); " +
            $"the collector stopped every thread for {(frames == 0 ? 0 : paused.TotalMilliseconds / frames):0.000} ms a frame");
        search?.Cancel();
        oracle?.Dispose();
        window.Dispose();
        play.Dispose();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvocation)]
    public void Frame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var pausedBefore = GC.GetTotalPauseDuration();
        for (var i = 0; i < FramesPerInvocation; i++)
            window.Frame(play.World, LevelPlay.FrameSeconds);
        // The least of the invocations: the runtime allocates now and then on a thread whose code it has just compiled.
        leastPerFrame = Math.Min(leastPerFrame, (GC.GetAllocatedBytesForCurrentThread() - before) / FramesPerInvocation);
        // The search's garbage is collected while the window's thread stands still too: the cost it can put on a frame
        // whatever else the machine runs.
        paused += GC.GetTotalPauseDuration() - pausedBefore;
        frames += FramesPerInvocation;
    }

    [IterationSetup]
    public void KeepPlayingAndSearching()
    {
        play.Observe();
        if (play.Won || play.Lost)
        {
            var sprites = play.Session.Sprites;
            play.Dispose();
            play = new LevelPlay(content, LevelIndex, sprites);
            play.Schedule(solution);
        }
        // A search from the level's start of the hardest level, begun anew whenever one ends: always searching.
        if (oracle is not null && search is not { Verdict.Done: false })
            search = oracle.Search(new OracleQuery(LevelIndex, LevelCatalog.Read(content).Scenes[LevelIndex], [], 0));
    }
}
