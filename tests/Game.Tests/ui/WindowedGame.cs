using Engine.Art;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Services;
using Game.Tests;
using Runtime.Managers;
using Shatterball;
using Xunit;
using RaylibApi = Raylib_cs.Raylib;

namespace UI.Tests;

/// <summary>
/// The shipped game on a first run, in a real window of this process, stepped frame by frame: a fresh data folder,
/// the consent panel waiting (or the data an earlier run left). Several games may be shown one after another in one window (<see cref="Window"/>),
/// sharing its sprites. Records the error lines the game logs. From construction to disposal its world is the current
/// one, so game code that a test calls directly runs in it, as it would in a frame.
/// </summary>
internal sealed class WindowedGame : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly bool ownsWindow;
    // To look at them, the pictures go to the folder named by SHATTERBALL_SCREENSHOTS when it is set.
    private readonly string? keptPhotos = Environment.GetEnvironmentVariable("SHATTERBALL_SCREENSHOTS") is { Length: > 0 } given ? Directory.CreateDirectory(given).FullName : null;
    private readonly string photos;
    private readonly WorldScope entered;

    /// <param name="stored">Preferences an earlier run left in the data folder (key, text); none for a first run.</param>
    public WindowedGame(WindowOptions options, Window? shared = null, IReadOnlyDictionary<string, string>? stored = null)
    {
        photos = keptPhotos ?? Directory.CreateTempSubdirectory("shatterball-windowed-photos-").FullName;
        DataFolder = Directory.CreateTempSubdirectory("shatterball-windowed-").FullName;
        if (stored is not null)
        {
            var earlierRun = new Engine.Storage.PreferencesStore(DataFolder, new EngineLog());
            foreach (var (key, text) in stored)
                earlierRun.SetString(key, text);
            Assert.True(earlierRun.Save());
        }
        ownsWindow = shared is null;
        Session = new GameSession(new SessionOptions { DataFolder = DataFolder, Sprites = shared?.Sprites, Haptics = new RecordingHaptics(), LogToConsole = false });
        Session.World.Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
                Errors.Add(line);
        });
        entered = World.Enter();
        Session.Start();
        Shared = shared ?? new Window(options, Session.Sprites, Session.World.Log);
        Frames(2);
    }

    public GameSession Session { get; }

    public World World => Session.World;

    public GameManager Game => World.Context.Get<GameManager>()!;

    public string DataFolder { get; }

    public Window Shared { get; }

    public X11Window X11 => Shared.X11;

    public WindowHost Host => Shared.Host;

    public List<string> Errors { get; } = new();

    public void Dispose()
    {
        if (ownsWindow)
            Shared.Dispose();
        Session.Dispose();
        entered.Dispose();
        Directory.Delete(DataFolder, recursive: true);
        if (keptPhotos is null)
            Directory.Delete(photos, recursive: true);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Host.Frame(World, FrameSeconds);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameSeconds));

    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        for (var frame = 0; !condition(); frame++)
        {
            if (frame * FrameSeconds > maxSeconds)
                throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s: {what}.");
            Frames(1);
        }
    }

    /// <summary>
    /// A tap on a button: the press in one frame, the release and its click in the next. The window's close message
    /// may be sent between the two, so that the window learns of it at the end of the frame in which the click acts.
    /// </summary>
    public void Tap(Engine.UI.Button button, bool closeBeforeTheClick = false)
    {
        var rect = Engine.UI.RectTransform.On(button.SceneObject).Rect;
        TapAt(rect.Center, closeBeforeTheClick);
    }

    /// <summary>A tap at a point of the design frame (1080 × 1920, origin bottom left).</summary>
    public void TapAt(System.Numerics.Vector2 design, bool closeBeforeTheClick = false)
    {
        Session.Pointer.Press(Session.Canvas.CanvasToScreen(design));
        Frames(1);
        if (closeBeforeTheClick)
            X11.Close();
        Session.Pointer.Release();
        Frames(1);
    }

    /// <summary>Accepts the consent and waits for the first level.</summary>
    public void ToFirstLevel()
    {
        Tap(Game.GDPRAcceptButton);
        RunUntil(() => Game.levelManager.ActiveLevel.Value is not null, 5f, "the first level arrives");
    }

    /// <summary>One more frame, kept as a picture of the window, with the view the frame was drawn in.</summary>
    public (Raylib_cs.Image Image, Rect Viewport) Photograph(string name)
    {
        var path = Path.Combine(photos, name + ".png");
        Assert.True(Host.Run(World, path, frames: 1));
        return (RaylibApi.LoadImage(path), Session.Render.Viewport);
    }

    /// <summary>A real window, to show one game or several after one another.</summary>
    public sealed class Window : IDisposable
    {
        public Window(WindowOptions options, SpriteLibrary sprites, EngineLog log)
        {
            Sprites = sprites;
            Host = new WindowHost(options, sprites, log);
            X11 = X11Window.Find(options.Title);
        }

        public SpriteLibrary Sprites { get; }

        public WindowHost Host { get; }

        public X11Window X11 { get; }

        public void Dispose()
        {
            X11.Dispose();
            Host.Dispose();
        }
    }
}
