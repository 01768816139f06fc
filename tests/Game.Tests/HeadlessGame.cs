using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using Shatterball;

namespace Game.Tests;

/// <summary>
/// The shipped game, built from the real content by the real composition root and run headless at 60 frames a
/// second, in a temporary data folder. The pointer works in screen pixels, which headless are design pixels
/// (1080×1920, origin bottom left). From construction to disposal its world is the current one, so game code that a
/// test calls directly runs in it, as it would in a frame.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly bool ownsDataFolder;
    private readonly WorldScope entered;

    public HeadlessGame(string? dataFolder = null, RecordingAdvertising? advertising = null, IAudioSink? audio = null, Runtime.Oracle.ILevelOracle? oracle = null, bool resetProgress = false)
    {
        ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("shatterball-headless-").FullName;
        Advertising = advertising ?? new RecordingAdvertising();
        Session = new GameSession(new SessionOptions
        {
            DataFolder = DataFolder,
            Advertising = Advertising,
            Haptics = Haptics,
            Audio = audio is not null,
            LogToConsole = false,
            LogToFile = false,
            LogSink = (level, line) => Log.Add((level, line)),
            Oracle = oracle,
            ResetProgress = resetProgress,
        });
        if (audio is not null)
            Session.Audio!.Open(audio);
        entered = World.Enter();
    }

    public GameSession Session { get; }

    public World World => Session.World;

    public PointerInput Pointer => Session.Pointer;

    public RecordingAdvertising Advertising { get; }

    public RecordingHaptics Haptics { get; } = new();

    public string DataFolder { get; }

    public List<(LogLevel Level, string Line)> Log { get; } = new();

    public GameManager GameManager => World.Context.Get<GameManager>()!;

    public LevelController? ActiveLevel => GameManager.levelManager.ActiveLevel.Value;

    /// <summary>Loads a scene of the build list by name as the first scene (a level on its own, for mechanism tests), or the root scene.</summary>
    public HeadlessGame Start(string? sceneName = null)
    {
        var index = sceneName is null ? 0 : Session.SceneIndex(sceneName);
        if (index < 0)
            throw new ArgumentException($"No scene named '{sceneName}' is in the build list.", nameof(sceneName));
        Session.Start(index);
        return this;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            World.Step(FrameSeconds);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        var limit = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < limit; i++)
        {
            if (condition())
                return;
            World.Step(FrameSeconds);
        }
        if (!condition())
            throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s of game time: {what}.");
    }

    /// <summary>A press and release at one point, a frame apart.</summary>
    public void Tap(Vector2 screen)
    {
        Pointer.Press(screen);
        Frames(1);
        Pointer.Release();
        Frames(1);
    }

    /// <summary>A press, a move to <paramref name="to"/> over <paramref name="frames"/> frames, and a release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Pointer.Press(from);
        Frames(1);
        for (var i = 1; i <= frames; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Frames(1);
        }
        Pointer.Release();
        Frames(1);
    }

    public void Dispose()
    {
        Session.Dispose();
        entered.Dispose();
        if (ownsDataFolder)
            Directory.Delete(DataFolder, recursive: true);
    }
}
