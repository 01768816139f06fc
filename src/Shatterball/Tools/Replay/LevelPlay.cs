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
    private bool disposed;

    /// <param name="sprites">
    /// A sprite library to share: for plays shown one after another in one window, and for the many plays of a tool,
    /// which would otherwise each read and check every recipe again; null to read it.
    /// </param>
    public LevelPlay(ContentRoot content, int levelIndex, SpriteLibrary? sprites = null)
    {
        LevelIndex = levelIndex;
        dataFolder = ScratchFolder.Create("shatterball-replay-");
        try
        {
            var earlierRun = new PreferencesStore(dataFolder, new EngineLog());
            earlierRun.SetString(DataManager.PlayerDataKey, """{"LastCompletedLevel":-1,"RulesAccepted":true}""");
            earlierRun.Save();
            Session = new GameSession(new SessionOptions { DataFolder = dataFolder, Content = content, Sprites = sprites, LogToConsole = false, LogToFile = false, KeepAttempts = false });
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
    public int Frame => level is null ? -1 : Pointer.Origin is { } origin ? World.Time.FrameCount - origin : -1;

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

    /// <summary>The completion has been saved: the record names this level as the last completed one.</summary>
    public bool Won => level is not null && manager!.dataManager.Data.LastCompletedLevel == LevelIndex;

    /// <summary>The failure panel is up.</summary>
    public bool Lost => level is not null && manager!.uiManager.ScreenGame.Value is { IsDestroyed: false } screen && screen.FaildeScreen.ActiveSelf;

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
        if (level is null && manager!.levelManager.ActiveLevel.Value is { } arrived)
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
        cannon = World.FindFirst<CannonController>();
        bottles = World.FindAll<BottleController>();
        if (shots.Count == 0)
            return;
        shotPlayer = World.FindFirst<ShotPlayer>() ?? throw new InvalidDataException("The root scene has no ShotPlayer, so the recording's shots cannot be fired.");
        using (World.Enter())
        {
            manager!.uiManager.ScreenMenu.Value?.StartPlay();
            shotPlayer.Play(shots, lockInput: false);
        }
        lastShotFrame = Frame;
    }
}
