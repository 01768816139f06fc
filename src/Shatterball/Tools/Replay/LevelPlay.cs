using Engine.Art;
using Engine.Content;
using Engine.Core;
using Engine.Services;
using Engine.Storage;
using R3;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using Runtime.Oracle;

namespace Shatterball.Tools.Replay;

/// <summary>
/// The shipped game as a player gets it, headless: built by the composition root from the root scene, in a
/// throw-away data folder whose record says consent was given on an earlier run, and started at one level. Every
/// frame lasts exactly 1/60 s, so the physics takes the same fixed steps in the same order on every run and a
/// replay is deterministic. Gestures scheduled on <see cref="Pointer"/> play from the level's arrival; a recording's
/// shots (<see cref="Schedule"/>) are fired by the game's <see cref="ShotPlayer"/>, play having started at the arrival
/// as the first tap would have started it.
/// </summary>
public sealed class LevelPlay : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly string dataFolder;
    private readonly GameManager? manager;
    private readonly IDisposable starSubscription;
    private LevelController? level;
    private CannonController? cannon;
    private List<BottleController> bottles = [];
    private IReadOnlyList<RecordedShot> shots = [];
    private ShotPlayer? shotPlayer;
    private int lastShotFrame = -1;
    private int origin;
    private AttemptRecorder? recorder;
    // The level a restart is replacing, which stays active for a frame or two more.
    private LevelController? leaving;
    private bool disposed;

    /// <param name="sprites">
    /// A sprite library to share: for plays shown one after another in one window, and for the many plays of a tool,
    /// which would otherwise each read and check every recipe again; null to read it.
    /// </param>
    /// <param name="advertising">The game's advertising service; null for the offline one a player's game has.</param>
    /// <param name="oracle">The live solver, for a play shown in the window with the badge a player sees; null for none.</param>
    public LevelPlay(ContentRoot content, int levelIndex, SpriteLibrary? sprites = null, IAdvertising? advertising = null, ILevelOracle? oracle = null)
    {
        LevelIndex = levelIndex;
        dataFolder = ScratchFolder.Create("shatterball-replay-");
        try
        {
            var earlierRun = new PreferencesStore(dataFolder, new EngineLog());
            earlierRun.SetString(DataManager.PlayerDataKey, """{"LastCompletedLevel":-1,"RulesAccepted":true}""");
            earlierRun.Save();
            Session = new GameSession(new SessionOptions { DataFolder = dataFolder, Content = content, Sprites = sprites, LogToConsole = false, LogToFile = false, KeepAttempts = false, Advertising = advertising, Oracle = oracle });
            Session.World.Log.AddSink((logLevel, line) =>
            {
                if (logLevel == LogLevel.Error)
                    Errors.Add(line);
            });
            Pointer = new GesturePointer(Session.Render, () => manager?.levelManager.ActiveLevel.Value is not null);
            Session.Pointer.Source = Pointer;
            starSubscription = Session.World.Messages.Receive<MessagePlayerGotStar>().Subscribe(this, static (_, self) => self.Stars++);
            Session.StartAtLevel(levelIndex);
            manager = Session.World.FindFirst<GameManager>()!;
        }
        catch
        {
            Session?.Dispose();
            Directory.Delete(dataFolder, recursive: true);
            throw;
        }
    }

    public GameSession Session { get; }

    public World World => Session.World;

    public GesturePointer Pointer { get; }

    public int LevelIndex { get; }

    /// <summary>Frames stepped since the game started.</summary>
    public int WorldFrames => World.Time.FrameCount;

    /// <summary>The frame last stepped, counted like gesture frames: 0 is the first frame after the level arrived.</summary>
    public int Frame => level is null ? -1 : World.Time.FrameCount - origin;

    public LevelController? Level => level;

    public CannonController Cannon => cannon ?? throw new InvalidOperationException("The level has not arrived yet.");

    public IReadOnlyList<BottleController> Bottles => bottles;

    /// <summary>Error lines the game logged: a level that logs errors is broken even when it can be won.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Stars picked up by balls in this attempt.</summary>
    public int Stars { get; private set; }

    public int ShotsUsed => cannon?.bullets.Count ?? 0;

    public int BottlesLeft
    {
        get
        {
            var left = 0;
            foreach (var bottle in bottles)
            {
                if (!bottle.isBroken)
                    left++;
            }
            return left;
        }
    }

    /// <summary>The level has completed: its completion panel is up and the level saved as the last completed one.</summary>
    public bool Won => level is { IsCompleted: true };

    /// <summary>The level has failed: its failure panel is up.</summary>
    public bool Lost => level is { IsFailed: true };

    /// <summary>
    /// Whether the cannon's dotted preview is laid out once play starts; a trial of the solver does without it, as it
    /// costs a good part of a headless frame and nobody looks.
    /// </summary>
    public bool ShowsPreview { get; init; } = true;

    /// <summary>The game's step count since the level arrived, which recorded shots are fired by.</summary>
    public int Steps => recorder?.Steps ?? 0;

    /// <summary>The shots fired on the level so far, as the game's attempt recorder took them.</summary>
    public IReadOnlyList<RecordedShot> Fired => World.FindFirst<AttemptRecorder>()?.Shots.ToArray() ?? [];

    /// <summary>The frame of the last input the play was given: its last gesture, or the frame its last shot went in.</summary>
    public int LastInputFrame => Math.Max(Pointer.LastFrame, lastShotFrame);

    /// <summary>
    /// Schedules what <paramref name="recording"/> played: its shots where it has them (they replay the same at any
    /// frame rate), else its gestures. Before the level has arrived.
    /// </summary>
    public void Schedule(Recording recording)
    {
        if (recording.Shots.Count > 0)
            shots = recording.Shots;
        else
        {
            foreach (var gesture in recording.Gestures)
                Pointer.Add(gesture);
        }
    }

    /// <summary>
    /// Plays the level again from its arrival, as the restart button's reload does, with <paramref name="recording"/>
    /// scheduled; the game stays as it was (its world, its loaded content), so a play is much cheaper than a fresh
    /// game. Shots only: the gestures of a play count their frames from the first arrival.
    /// </summary>
    public void Restart(Recording recording)
    {
        if (level is null)
            throw new InvalidOperationException("The level has not arrived yet, so it cannot be restarted.");
        if (recording.Shots.Count == 0 && recording.Gestures.Count > 0)
            throw new ArgumentException("A restarted play fires a recording's shots; gestures play only from the game's start.", nameof(recording));
        shotPlayer?.Stop();
        leaving = level;
        level = null;
        cannon = null;
        bottles = [];
        shots = recording.Shots;
        lastShotFrame = -1;
        Stars = 0;
        using (World.Enter())
            manager!.levelManager.ReloadActiveLevel(static () => GameManager.Instance.levelManager.ActiveLevel.Value?.StartLevel());
    }

    public void Step()
    {
        Session.Step(FrameSeconds);
        Observe();
        if (shotPlayer is { IsPlaying: true })
            lastShotFrame = Frame;
    }

    /// <summary>
    /// Steps until the level is won or lost, or <paramref name="patienceSeconds"/> have passed since the last input
    /// without either, or the time limit is reached.
    /// </summary>
    public void RunUntilDecided(float patienceSeconds)
    {
        var patience = LevelReplay.PatienceFrames(patienceSeconds);
        while (!Won && !Lost && Frame < Recording.TimeLimitFrames && Frame < LastInputFrame + patience)
            Step();
    }

    /// <summary>Takes note of the level's arrival after a frame that a window stepped.</summary>
    public void Observe()
    {
        if (level is null && manager!.levelManager.ActiveLevel.Value is { } arrived && arrived != leaving)
            Arrive(arrived);
    }

    /// <summary>Steps until the level has arrived; false if it has not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntilArrived(float maxSeconds = 20f)
    {
        var limit = (int)(maxSeconds / FrameSeconds);
        for (var i = 0; i < limit && level is null; i++)
            Step();
        return level is not null;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        starSubscription.Dispose();
        Session.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    private void Arrive(LevelController arrived)
    {
        level = arrived;
        leaving = null;
        origin = World.Time.FrameCount + 1;
        recorder ??= World.FindFirst<AttemptRecorder>();
        cannon = World.FindFirst<CannonController>();
        bottles = World.FindAll<BottleController>();
        if (!ShowsPreview && cannon?.trajectoryRenderer is { } preview)
        {
            using (World.Enter())
                preview.Hide();
        }
        if (shots.Count == 0)
            return;
        shotPlayer = World.FindFirst<ShotPlayer>() ?? throw new InvalidDataException("The root scene has no ShotPlayer, so the recording's shots cannot be fired.");
        using (World.Enter())
        {
            manager!.uiManager.ScreenMenu.Value?.StartPlay();
            shotPlayer.Play(shots, lockInput: true);
        }
        lastShotFrame = Frame;
    }
}
