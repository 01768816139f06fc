using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Runtime.Gameplay.Controllers;
using Runtime.Gameplay.Tests;
using Runtime.Managers;

namespace Shatterball.Bench.gameplay;

/// <summary>
/// The shipped game, headless, on the level-play test level of three shelves: one whole frame (physics, the cannon's preview, the rest
/// tests, the UI, the referee) while three balls are in flight; the same frame, and the draw list a window would
/// get, a few seconds after the level was won, when the shards of its three bottles have fallen out of the view;
/// and a whole winning attempt from a fresh start of the level to its completion, played through the pointer. An
/// attempt lasts <see cref="AttemptFrames"/> frames of 1/60 s; its game time divided by its mean time says how
/// many times faster than real time it runs.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private const int FramesMeasured = 60;
    private const float SecondsAfterTheWin = 3f;
    private const int FramesAfterTheWin = 300;
    private const int DrawListsBuilt = 100;
    private static readonly Vector2 FingerHome = new(1f, -2f);

    // The barrel angles that break the three bottles of the test level, as the level tests play it.
    private static readonly float[] WinningAims = [-60.7f, -5.7f, -11f];

    private readonly ReadyAdvertising advertising = new();
    private string folder = null!;
    private GameSession session = null!;

    /// <summary>Frames of the winning attempt, found in the global setup; the same every time, the frames being fixed.</summary>
    public int AttemptFrames { get; private set; }

    private World World => session.World;

    private GameManager Manager => World.Context.Get<GameManager>()!;

    private LevelController Level => Manager.levelManager.ActiveLevel.Value!;

    private CannonController Cannon => World.FindFirst<CannonController>()!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("shatterball-bench-").FullName;
        var earlierRun = new PreferencesStore(folder, new EngineLog());
        earlierRun.SetString(DataManager.PlayerDataKey, """{"LastCompletedLevel":-1,"RulesAccepted":true}""");
        earlierRun.Save();
        session = new GameSession(new SessionOptions { DataFolder = folder, Advertising = advertising, LogToConsole = false, LogToFile = false });
        session.Start();
        // The shipped levels change as they are authored; this test level and its aims do not.
        var levels = Manager.GameSettings.LevelScenes;
        levels.Clear();
        levels.Add(session.SceneIndex("test_level_shelves"));
        Until(() => Manager.levelManager.ActiveLevel.Value is not null);
        Tap();
        AttemptFrames = PlayWinningAttempt();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        session.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [IterationSetup(Target = nameof(FrameWithThreeBallsInFlight))]
    public void FireThreeBallsUpward()
    {
        RestartLevel();
        Aim(-1f);
        for (var shot = 0; shot < 3; shot++)
            Tap();
        Frames(10);
    }

    /// <summary>Per frame: the balls fly up in a row, in view, and touch nothing in the 60 frames measured.</summary>
    [Benchmark(OperationsPerInvoke = FramesMeasured)]
    public void FrameWithThreeBallsInFlight() => Frames(FramesMeasured);

    [IterationSetup(Targets = [nameof(FrameAfterTheBottlesBroke), nameof(DrawListAfterTheBottlesBroke)])]
    public void WinAndWait()
    {
        RestartLevel();
        PlayWinningAttempt();
        Frames((int)MathF.Round(SecondsAfterTheWin / FrameSeconds));
    }

    /// <summary>Per frame, over five more seconds: the level won, its three bottles broken, nothing in it moving but what is left of them.</summary>
    [Benchmark(OperationsPerInvoke = FramesAfterTheWin)]
    public void FrameAfterTheBottlesBroke() => Frames(FramesAfterTheWin);

    /// <summary>What a window's frame adds to the same frame: sorting the enabled renderers into the draw list.</summary>
    [Benchmark(OperationsPerInvoke = DrawListsBuilt)]
    public int DrawListAfterTheBottlesBroke()
    {
        var render = World.GetSystem<RenderSystem>()!;
        for (var i = 0; i < DrawListsBuilt; i++)
            render.Build();
        return render.DrawList.Count;
    }

    [IterationSetup(Target = nameof(WinningAttempt))]
    public void RestartLevel()
    {
        var before = Level;
        using (World.Enter())
            Manager.levelManager.ReloadActiveLevel(() => Manager.levelManager.ActiveLevel.Value!.StartLevel());
        // Between the two scenes there is no active level.
        Until(() => Manager.levelManager.ActiveLevel.Value is { isStarted: true } level && level != before);
    }

    [Benchmark]
    public int WinningAttempt() => PlayWinningAttempt();

    private int PlayWinningAttempt()
    {
        var start = World.Time.FrameCount;
        var completions = advertising.Completions;
        for (var shot = 0; shot < WinningAims.Length; shot++)
        {
            Aim(WinningAims[shot]);
            Tap();
            Until(() => Level.CrushedBottles.Value > shot);
            Frames(30);
        }
        Until(() => advertising.Completions > completions);
        return World.Time.FrameCount - start;
    }

    private void Aim(float degrees)
    {
        var path = AimGesture.FingerPath(Cannon, degrees, FingerHome);
        session.Pointer.Press(Screen(path[0]));
        Frames(1);
        for (var i = 1; i < path.Count; i++)
        {
            session.Pointer.MoveTo(Screen(path[i]));
            Frames(1);
        }
        session.Pointer.Release();
        Frames(1);
    }

    private void Tap()
    {
        session.Pointer.Press(Screen(FingerHome));
        Frames(1);
        session.Pointer.Release();
        Frames(1);
    }

    private Vector2 Screen(Vector2 world)
    {
        var screen = Camera.MainIn(World)!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            World.Step(FrameSeconds);
    }

    private void Until(Func<bool> condition)
    {
        for (var frame = 0; !condition(); frame++)
        {
            if (frame > 3600)
                throw new InvalidOperationException("The benchmark's script did not reach its next step within a minute of game time.");
            World.Step(FrameSeconds);
        }
    }
}
