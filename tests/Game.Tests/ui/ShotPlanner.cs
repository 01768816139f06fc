using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Game.Tests;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using Shatterball;

namespace UI.Tests;

/// <summary>
/// Finds, headless, how to play a level of the shipped content with the gestures of <see cref="FingerMoves"/>: a
/// barrel angle for each bottle that breaks it, and an angle that breaks none, each taken from the middle of a run
/// of angles that do the same, so that a window a pixel off still does it. Every plan is played through once here
/// before it is handed out.
/// </summary>
internal sealed class ShotPlanner : IDisposable, IFinger
{
    private const float FrameSeconds = 1f / 60f;
    private const float AngleStep = 1.5f;

    private readonly string dataFolder = Directory.CreateTempSubdirectory("shatterball-planner-").FullName;
    private readonly GameSession session;

    public ShotPlanner(int levelIndex)
    {
        var earlierRun = new PreferencesStore(dataFolder, new EngineLog());
        earlierRun.SetString(DataManager.PlayerDataKey, $$"""{"LastCompletedLevel":{{levelIndex - 1}},"RulesAccepted":true}""");
        earlierRun.Save();
        session = new GameSession(new SessionOptions
        {
            DataFolder = dataFolder,
            Advertising = new RecordingAdvertising { IsInitialized = true, InterstitialAvailable = false },
            Haptics = new RecordingHaptics(),
            LogToConsole = false,
            LogToFile = false,
        });
        session.Start();
        RunUntil(() => Level is not null, 10f);
        FingerMoves.TapLevel(World, this);
    }

    private World World => session.World;

    private GameManager Game => World.Context.Get<GameManager>()!;

    private LevelController? Level => Game.levelManager.ActiveLevel.Value;

    /// <summary>One angle per bottle, in the order to fire them, that together break every bottle of the level.</summary>
    public IReadOnlyList<float> Win()
    {
        var firstBreaks = Scan();
        var names = Bottles().Select(bottle => bottle.SceneObject.Name).ToList();
        var choices = names.Select(name => Middle(firstBreaks, name)).ToList();
        if (choices.Any(choice => choice is null))
            throw new InvalidOperationException($"No single shot from a fresh level breaks {string.Join(", ", names.Where((_, i) => choices[i] is null))}; angles scanned: {Describe(firstBreaks)}");
        foreach (var order in Orders(choices.Select(choice => choice!.Value).ToList()))
        {
            Restart();
            foreach (var angle in order)
                Fire(angle, untilBroken: true);
            Settle(3f);
            if (Bottles().All(bottle => bottle.isBroken))
                return order;
        }
        throw new InvalidOperationException($"No order of the shots {string.Join(", ", choices)} breaks every bottle.");
    }

    /// <summary>An angle whose shots break nothing: three of them fail the level.</summary>
    public float Miss()
    {
        var firstBreaks = Scan();
        var angle = Middle(firstBreaks, "") ?? throw new InvalidOperationException($"Every angle breaks a bottle: {Describe(firstBreaks)}");
        Restart();
        for (var shot = 0; shot < Level!.AmmoDefault; shot++)
            Fire(angle, untilBroken: false);
        Settle(8f);
        if (Bottles().Any(bottle => bottle.isBroken))
            throw new InvalidOperationException($"Shots at {angle}° were meant to miss, and broke a bottle.");
        return angle;
    }

    public void Press(Vector2 design)
    {
        session.Pointer.Press(session.Canvas.CanvasToScreen(design));
        Frames(2);
    }

    public void MoveTo(Vector2 design)
    {
        session.Pointer.MoveTo(session.Canvas.CanvasToScreen(design));
        Frames(2);
    }

    public void Release()
    {
        session.Pointer.Release();
        Frames(2);
    }

    public void Dispose()
    {
        session.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>The bottle each angle breaks first from a fresh level, "" for none, for every angle the cannon reaches.</summary>
    private List<(float Angle, string Broken)> Scan()
    {
        var results = new List<(float, string)>();
        for (var angle = -90f; angle <= 90f; angle += AngleStep)
        {
            if (FingerMoves.SegmentFraction(FingerMoves.Cannon(World), angle) is null)
                continue;
            Restart();
            Fire(angle, untilBroken: true);
            results.Add((angle, Bottles().FirstOrDefault(bottle => bottle.isBroken)?.SceneObject.Name ?? ""));
        }
        return results;
    }

    private void Fire(float angle, bool untilBroken)
    {
        var cannon = FingerMoves.Cannon(World);
        var broken = Bottles().Count(bottle => bottle.isBroken);
        FingerMoves.Aim(World, this, cannon, angle);
        FingerMoves.TapLevel(World, this);
        var ball = cannon.bullets[^1];
        // A ball may roll on for long; what it has broken by then is the shot's outcome.
        WaitFor(() => (untilBroken && Bottles().Count(bottle => bottle.isBroken) > broken) || ball.isStopped, 6f);
        if (!untilBroken)
            Settle(0.5f);
    }

    /// <summary>The level afresh and started, as the game screen's restart button leaves it.</summary>
    private void Restart()
    {
        var old = Level;
        using (World.Enter())
            Game.levelManager.ReloadActiveLevel(() => Level!.StartLevel());
        RunUntil(() => Level is { isStarted: true } level && level != old, 5f);
    }

    private List<BottleController> Bottles() => World.FindAll<BottleController>();

    private void Settle(float seconds) => Frames((int)(seconds / FrameSeconds));

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            session.Step(FrameSeconds);
    }

    private void WaitFor(Func<bool> condition, float maxSeconds)
    {
        for (var frame = 0; !condition() && frame * FrameSeconds <= maxSeconds; frame++)
            session.Step(FrameSeconds);
    }

    private void RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (var frame = 0; !condition(); frame++)
        {
            if (frame * FrameSeconds > maxSeconds)
                throw new TimeoutException($"The headless game did not get there within {maxSeconds} s.");
            session.Step(FrameSeconds);
        }
    }

    /// <summary>The middle angle of the longest run of neighbouring angles with this outcome.</summary>
    private static float? Middle(List<(float Angle, string Broken)> scan, string outcome)
    {
        (int Start, int Length) best = (0, 0);
        for (var i = 0; i < scan.Count;)
        {
            var j = i;
            while (j < scan.Count && scan[j].Broken == outcome && scan[j].Angle - scan[i].Angle <= (j - i) * AngleStep + 0.01f)
                j++;
            if (j - i > best.Length)
                best = (i, j - i);
            i = Math.Max(j, i + 1);
        }
        return best.Length == 0 ? null : scan[best.Start + (best.Length - 1) / 2].Angle;
    }

    private static IEnumerable<List<float>> Orders(List<float> angles)
    {
        if (angles.Count <= 1)
        {
            yield return angles;
            yield break;
        }
        for (var i = 0; i < angles.Count; i++)
        {
            var rest = angles.Where((_, k) => k != i).ToList();
            foreach (var tail in Orders(rest))
                yield return [angles[i], .. tail];
        }
    }

    private static string Describe(List<(float Angle, string Broken)> scan) =>
        string.Join(", ", scan.Select(entry => $"{entry.Angle}°: {(entry.Broken.Length == 0 ? "nothing" : entry.Broken)}"));
}
