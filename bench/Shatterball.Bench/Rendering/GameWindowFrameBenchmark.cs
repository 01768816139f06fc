using BenchmarkDotNet.Attributes;
using Engine.Art;
using Engine.Content;
using Engine.Raylib;
using Runtime.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Bench.Rendering;

/// <summary>
/// A whole frame of the shipped game in its window while a late level is played by its solution: the game's step,
/// the draw list of the level and the in-level screen with its text, the drawing and the swap. Each invocation plays
/// the next frames of the same replay, which is started over once it has been won or lost and brought, unmeasured, to
/// the level's arrival, so the frames measured are those of play. Every frame is drawn, as in play, where the
/// picture always moves.
/// Needs a display; under a virtual one:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Shatterball.Bench -- --filter '*GameWindowFrame*'</c>
/// </summary>
[MemoryDiagnoser]
public class GameWindowFrameBenchmark
{
    private const int FramesPerInvocation = 60;

    private readonly ContentRoot content = ContentRoot.BesideExecutable();
    private IReadOnlyList<Gesture> gestures = [];
    private LevelPlay play = null!;
    private WindowHost window = null!;

    [Params(23)]
    public int Level { get; set; }

    private int LevelIndex => Math.Min(Level, LevelCatalog.Read(content).Count) - 1;

    [GlobalSetup]
    public void Setup()
    {
        gestures = LevelCatalog.ReadSolution(content, LevelIndex).Gestures;
        StartReplay();
        window = new WindowHost(new WindowOptions(540, 960, "Shatterball benchmark", FrameRate: 0), play.Session.Sprites, play.World.Log);
        PlayUntilArrived();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window.Dispose();
        play.Dispose();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvocation)]
    public void Frame()
    {
        for (var i = 0; i < FramesPerInvocation; i++)
        {
            window.Frame(play.World, LevelPlay.FrameSeconds);
            play.Observe();
        }
    }

    [IterationSetup]
    public void StartOverWhenTheReplayHasEnded()
    {
        if (play.Won || play.Lost)
        {
            var sprites = play.Session.Sprites;
            play.Dispose();
            StartReplay(sprites);
            PlayUntilArrived();
        }
    }

    /// <summary>The menu, the curtain and the level's loading are not play: they pass before the measured frames.</summary>
    private void PlayUntilArrived()
    {
        while (play.Level is null)
        {
            window.Frame(play.World, LevelPlay.FrameSeconds);
            play.Observe();
        }
    }

    /// <param name="sprites">The window's sprite library, shared by every replay shown in it; null for the first.</param>
    private void StartReplay(SpriteLibrary? sprites = null)
    {
        play = new LevelPlay(content, LevelIndex, sprites);
        foreach (var gesture in gestures)
            play.Pointer.Add(gesture);
    }
}
