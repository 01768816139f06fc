using System.Diagnostics;
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Reactive;
using Engine.Rendering;
using Engine.Services;
using Ostratools;
using Quenby;
using R3;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using Runtime.Oracle;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Solve;
using UI;

namespace Shatterball.Tools.Soak;

/// <summary>
/// The shipped game played headless level after level in one session, as a player who never stops. A cycle waits
/// for the next level, switches vibration off and on again, replays the level's recorded solution, sees the
/// completion panel and presses "next level". In every fourth cycle the attempt is first restarted halfway through,
/// and in every other fourth cycle it is first lost on purpose (every shot fired at the edge of the arc) and retried
/// from the failure panel. Frames last exactly 1/60 s.
/// <para>
/// Whenever one level has gone and the next has not yet come, the run counts what is alive, which must come back
/// to the same figures every time (<see cref="BetweenLevels"/>).
/// </para>
/// </summary>
public sealed class SoakRun : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Cycles where <c>cycle % CyclePattern</c> is this restart their attempt halfway.</summary>
    public const int RetryCycle = 2;

    /// <summary>Cycles where <c>cycle % CyclePattern</c> is this lose their first attempt.</summary>
    public const int FailureCycle = 0;

    public const int CyclePattern = 4;

    private const float ArrivalSeconds = 20f;

    /// <summary>Error lines kept to be shown; the rest are only counted, so that a game logging at every frame does not fill the soak's memory.</summary>
    private const int ErrorsKept = 10;

    private readonly ContentRoot content;
    private readonly string dataFolder;
    private readonly bool ownsDataFolder;
    private readonly GameManager manager;
    private readonly Dictionary<int, Recording> solutions = new();
    private readonly List<ParticleBurst> bursts = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private LevelController? previousLevel;
    private int arrivalFrame;
    private bool levelWasActive;
    private TweenModule? tweens;
    private int peakPellets;
    private int peakParticles;
    private int peakActiveTweens;
    private int peakDormantTweens;
    private bool collectAtNextGap;
    private int currentCycle;
    private bool disposed;

    /// <param name="dataFolder">Where the game keeps its record, as <c>--data-dir</c>; null for a throw-away folder.</param>
    /// <param name="saves">Where to write each record as it is saved (and the one read at start); null for nowhere.</param>
    public SoakRun(ContentRoot content, string? dataFolder = null, TextWriter? saves = null)
    {
        this.content = content;
        ownsDataFolder = dataFolder is null;
        this.dataFolder = dataFolder ?? ScratchFolder.Create("shatterball-soak-");
        Levels = LevelCatalog.Read(content);
        try
        {
            // Told from the session's first line, so a fault of the data folder at start is counted too.
            Session = new GameSession(new SessionOptions
            {
                DataFolder = this.dataFolder, Content = content, LogToConsole = false, LogToFile = !ownsDataFolder, LogSink = CountProblems,
            });
            if (Session.DataFolderInUse)
                throw new InvalidOperationException($"the data folder '{this.dataFolder}' is in use by another Shatterball; the soak keeps and continues the record there only while no other game runs on it");
            Session.Start();
            manager = Session.World.FindFirst<GameManager>()
                ?? throw new InvalidDataException("The root scene has no GameManager; the soak plays the shipped game.");
            if (saves is not null)
            {
                var data = manager.dataManager;
                saves.WriteLine($"loaded {data.Data.ToJson()}");
                data.DataSaved.Subscribe(saves, static (record, writer) => writer.WriteLine($"saved {record.ToJson()}")).AddTo(manager);
            }
            Step();
            Baseline = Census(collect: true);
            // A first run waits on the consent panel, as the baseline did; a player presses accept.
            if (!manager.dataManager.Data.RulesAccepted)
                Press(manager.GDPRAcceptButton);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public GameSession Session { get; } = null!;

    public World World => Session.World;

    public LevelCatalog Levels { get; }

    /// <summary>The counts of the root scene alone, taken after its first frame, before any level.</summary>
    public SoakReading Baseline { get; }

    /// <summary>
    /// Told the counts each time a level has gone and the next has not yet come. The run keeps none of them itself:
    /// a list that grew with every level would be the very thing the soak looks for.
    /// </summary>
    public event Action<SoakReading>? BetweenLevels;

    /// <summary>The counts of the last moment between levels.</summary>
    public SoakReading LastGap { get; private set; }

    public int Retries { get; private set; }

    public int Failures { get; private set; }

    /// <summary>Attempts meant to fail that were never called lost, because a ball never came to rest, and were restarted.</summary>
    public int FailuresUndecided { get; private set; }

    /// <summary>Attempts meant to fail that won, which happens where a bottle stands at the edge of the arc.</summary>
    public int FailuresThatWon { get; private set; }

    /// <summary>
    /// Error lines of the game's log, whichever logger wrote them: a soak that logs errors has found something, even
    /// if it runs on.
    /// </summary>
    public int ErrorCount { get; private set; }

    /// <summary>Warning lines of the game's log, whichever logger wrote them.</summary>
    public int WarningCount { get; private set; }

    /// <summary>The first of the error and warning lines, each after its level.</summary>
    public List<string> FirstErrors { get; } = new();

    public double WallSeconds => clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Steps to the next moment between two levels (after "next level" was pressed) and counts there, after a full,
    /// compacting collection, with the managed memory and the most pellets and particles a level held since the last
    /// such reading. Labelled with the last cycle played.
    /// </summary>
    public SoakReading ReadAtNextGap()
    {
        collectAtNextGap = true;
        var limit = World.Time.FrameCount + (int)(ArrivalSeconds / FrameSeconds);
        while (collectAtNextGap)
        {
            if (World.Time.FrameCount >= limit)
                throw new InvalidOperationException($"The level did not go within {ArrivalSeconds} s of \"next level\"{ErrorsSoFar()}.");
            Step();
        }
        return LastGap;
    }

    /// <summary>
    /// Plays one cycle, numbered from 1: the next level to its completion, and "next level" pressed. Throws when a
    /// level does not arrive, or its solution does not win it, so that a soak never reports on a game that stalled.
    /// </summary>
    public void Cycle(int cycle)
    {
        currentCycle = cycle;
        var level = WaitForNextLevel();
        switch (cycle % CyclePattern)
        {
            case RetryCycle:
                Play(level, FirstShotOf(SolutionOf(level)), untilDecided: false);
                StepSeconds(1f);
                Press(Screen.UiButton_RestartButton);
                level = WaitForNextLevel();
                Retries++;
                break;
            case FailureCycle:
                if (Play(level, ShotsAtTheEdge(level), untilDecided: true))
                {
                    FailuresThatWon++;
                    break;
                }
                // A ball that an updraft holds up never comes to rest, and the level never calls the attempt lost;
                // a player restarts it then.
                var lost = Screen.FaildeScreen.ActiveSelf;
                if (lost)
                    Failures++;
                else
                    FailuresUndecided++;
                StepSeconds(1f);
                Press(lost ? Screen.UiButton_RetryButton : Screen.UiButton_RestartButton);
                level = WaitForNextLevel();
                break;
        }
        // A level starts the same whatever was played before it, so its solution wins here as in a fresh game.
        if (!Screen.CompletedScreen.ActiveSelf && !Play(level, SolutionOf(level).Gestures, untilDecided: true))
            throw new InvalidOperationException($"Cycle {cycle}: level {level.Id + 1} ({Levels.Scenes[level.Id]}) was not won by its solution: {Describe(level)}{ErrorsSoFar()}.");
        CountPellets();
        // A player reads the panel before pressing on, and after the last level the ending too.
        StepSeconds(1f);
        Press(Screen.UiButton_NextLevelButton);
        if (Screen.Ending is { IsShown: true } ending)
        {
            StepSeconds(1f);
            Press(ending.UiButton_Continue);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Session?.Dispose();
        if (ownsDataFolder && Directory.Exists(dataFolder))
            Directory.Delete(dataFolder, recursive: true);
    }

    private UiScreenGame Screen => manager.uiManager.ScreenGame.Value ?? throw new InvalidOperationException("The game screen has not registered.");

    /// <summary>
    /// Plays gestures from the level's arrival, their frames counted from it as they were recorded. The first is the
    /// tap that starts play under the menu, which a level started by "next level" or a retry does without; in its
    /// place the player tries the vibration switch, off and on again (two more saves of the record), once the curtain
    /// that brought the level is clear. True when the completion panel came up.
    /// </summary>
    private bool Play(LevelController level, IReadOnlyList<Gesture> gestures, bool untilDecided)
    {
        if (World.Time.FrameCount != arrivalFrame)
            throw new InvalidOperationException("A level is played from the frame it arrived in.");
        var pointer = new GesturePointer(Session.Render, static () => true);
        var skipStart = level.isStarted && gestures.Count > 0 && gestures[0].IsTap;
        if (skipStart)
        {
            var vibration = ScreenPoint(Screen.UiButton_SwitchVibro);
            pointer.Add(Gesture.Tap(gestures[0].Frame, vibration));
            pointer.Add(Gesture.Tap(gestures[0].Frame + 3, vibration));
        }
        for (var i = skipStart ? 1 : 0; i < gestures.Count; i++)
            pointer.Add(gestures[i]);
        Session.Pointer.Source = pointer;
        var lastFrame = World.Time.FrameCount + pointer.LastFrame + 1;
        var patience = untilDecided ? (int)(LevelReplay.PatienceSeconds / FrameSeconds) : 0;
        while (World.Time.FrameCount <= lastFrame + patience && !(untilDecided && (Screen.CompletedScreen.ActiveSelf || Screen.FaildeScreen.ActiveSelf)))
            Step();
        // A level may be decided before the last gesture ends: the finger lifts, or the next press would only move it.
        Session.Pointer.Source = null;
        if (Session.Pointer.IsPressed)
        {
            Session.Pointer.Release();
            Step();
        }
        return Screen.CompletedScreen.ActiveSelf;
    }

    /// <summary>The solution up to its first shot: the start tap, the aim and the tap that fires.</summary>
    private static IReadOnlyList<Gesture> FirstShotOf(Recording solution)
    {
        var taps = 0;
        for (var i = 0; i < solution.Gestures.Count; i++)
        {
            if (solution.Gestures[i].IsTap && ++taps == 2)
                return solution.Gestures.Take(i + 1).ToList();
        }
        return solution.Gestures;
    }

    /// <summary>The start tap, the barrel turned to the edge of its arc, and every shot fired from there.</summary>
    private List<Gesture> ShotsAtTheEdge(LevelController level)
    {
        var camera = Camera.MainIn(World) ?? throw new InvalidOperationException("The game has no main camera.");
        var cannon = World.FindFirst<CannonController>() ?? throw new InvalidOperationException($"Level {level.Id + 1} has no cannon.");
        var positive = camera.WorldToScreenPoint(cannon.lookPointLimit_Positive);
        var negative = camera.WorldToScreenPoint(cannon.lookPointLimit_Negative);
        var segment = new AimingSegment(new(positive.X, positive.Y), new(negative.X, negative.Y));
        var gestures = new List<Gesture> { Gesture.Tap(Finger.FirstFrame, Finger.Home) };
        var aim = segment.Drag(Finger.FirstFrame + 11, 0.5f, 0f);
        gestures.Add(aim);
        for (var shot = 0; shot < level.AmmoDefault; shot++)
            gestures.Add(Gesture.Tap(aim.EndFrame + 10 + shot * 20, Finger.Home));
        return gestures;
    }

    private Recording SolutionOf(LevelController level)
    {
        if (!solutions.TryGetValue(level.Id, out var solution))
            solutions[level.Id] = solution = Recording.Read(content, Recording.SolutionPath(level.SceneObject.Scene.Name));
        return solution;
    }

    /// <summary>Steps until a level other than the one played last is active.</summary>
    private LevelController WaitForNextLevel()
    {
        var limit = World.Time.FrameCount + (int)(ArrivalSeconds / FrameSeconds);
        while (World.Time.FrameCount < limit)
        {
            if (manager.levelManager.ActiveLevel.Value is { IsDestroyed: false } level && !ReferenceEquals(level, previousLevel))
            {
                previousLevel = level;
                arrivalFrame = World.Time.FrameCount;
                // Inactive ones too: a bottle's crush particles wait switched off until it breaks.
                bursts.Clear();
                foreach (var obj in level.SceneObject.Scene.Objects)
                    obj.GetComponents(bursts);
                return level;
            }
            Step();
        }
        throw new InvalidOperationException($"Cycle {currentCycle}: no level arrived within {ArrivalSeconds} s{ErrorsSoFar()}.");
    }

    /// <summary>A tap on the middle of the button through the pointer, as a player gives it: what covers the button gets it.</summary>
    private void Press(Engine.UI.Button button)
    {
        Session.Pointer.Press(ScreenPoint(button));
        Step();
        Session.Pointer.Release();
        Step();
    }

    /// <summary>The middle of a button, in screen pixels (headless, the design pixels that gestures use).</summary>
    private Vector2 ScreenPoint(Engine.UI.Button button) => Session.Canvas.CanvasToScreen(Engine.UI.RectTransform.On(button.SceneObject).Rect.Center);

    private void StepSeconds(float seconds)
    {
        for (var i = 0; i < (int)(seconds / FrameSeconds); i++)
            Step();
    }

    private void Step()
    {
        Session.Step(FrameSeconds);
        var particles = 0;
        foreach (var burst in bursts)
        {
            if (!burst.IsDestroyed)
                particles += burst.LiveCount;
        }
        peakParticles = Math.Max(peakParticles, particles);
        if (tweens is null || tweens.IsDestroyed)
            tweens = World.FindFirst<TweenModule>();
        if (tweens is not null)
        {
            peakActiveTweens = Math.Max(peakActiveTweens, tweens.activeTweenCount);
            peakDormantTweens = Math.Max(peakDormantTweens, tweens.dormantTweenCount);
        }

        var levelIsActive = manager.levelManager.ActiveLevel.Value is not null;
        if (levelWasActive && !levelIsActive)
        {
            LastGap = Census(collectAtNextGap);
            BetweenLevels?.Invoke(LastGap);
            if (collectAtNextGap)
            {
                collectAtNextGap = false;
                peakPellets = peakParticles = peakActiveTweens = peakDormantTweens = 0;
            }
        }
        levelWasActive = levelIsActive;
    }

    private void CountPellets()
    {
        var pellets = 0;
        foreach (var preview in World.FindAll<TrajectoryRenderer>())
            pellets += preview.PooledPellets.Count + preview.ActivePellets.Count;
        peakPellets = Math.Max(peakPellets, pellets);
    }

    private SoakReading Census(bool collect)
    {
        long managed = 0;
        if (collect)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            managed = GC.GetTotalMemory(forceFullCollection: false);
        }
        var module = World.FindFirst<TweenModule>();
        return new SoakReading(currentCycle, WallSeconds, managed, World.LiveObjectCount, World.OwnedSubscriptionCount, module is not null,
            peakActiveTweens, peakDormantTweens, peakPellets, peakParticles);
    }

    private string Describe(LevelController level)
    {
        var cannon = World.FindFirst<CannonController>();
        var bottles = World.FindAll<BottleController>();
        return $"{(Screen.FaildeScreen.ActiveSelf ? "lost" : "undecided")}, {cannon?.bullets.Count ?? 0} of {level.AmmoDefault} shots fired, " +
            $"{bottles.Count(b => !b.isBroken)} of {bottles.Count} bottles standing";
    }

    private void CountProblems(LogLevel level, string line)
    {
        var severity = BrenmorStudio.Tools.BrenmorLogger.SeverityOf(level, line);
        if (severity == LogLevel.Info)
            return;
        if (severity == LogLevel.Error)
            ErrorCount++;
        else
            WarningCount++;
        if (FirstErrors.Count < ErrorsKept)
            FirstErrors.Add($"{severity.ToString().ToLowerInvariant()}: {line}");
    }

    private string ErrorsSoFar() => FirstErrors.Count == 0 ? "" : $"; the game logged: {string.Join(" | ", FirstErrors.Take(3))}";
}
