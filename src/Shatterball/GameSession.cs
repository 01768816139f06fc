using Engine.Animation;
using Engine.Art;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Services;
using Engine.Storage;
using Engine.UI;

namespace Shatterball;

/// <summary>
/// The composition root: one running game — a world with every engine system, the content of the game, the
/// player's data folder and the platform services — the same for the window, the headless tools and the tests.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string LogFileName = "shatterball.log";

    private readonly DataFolderLock? folderLock;
    private readonly LogFile? logFile;
    private bool disposed;

    public GameSession(SessionOptions options)
    {
        World = new World(options.Log);
        if (options.LogSink is not null)
            World.Log.AddSink(options.LogSink);
        if (options.LogToConsole)
            World.Log.AddSink(EngineLog.ConsoleSink);
        DataFolder = PrepareDataFolder(options.DataFolder, out var folderProblem);
        // A second game on the folder reads the progress but writes nothing there, not even its log.
        DataFolderInUse = folderProblem is null && !DataFolderLock.TryTake(DataFolder, out folderLock);
        if (options.ResetProgress && DataFolderInUse)
            throw new ProgressResetRefusedException($"the data folder '{DataFolder}' is in use by another Shatterball (it holds '{DataFolderLock.FileName}'); close that one, then start again.");
        if (options.LogToFile && folderProblem is null && !DataFolderInUse)
            logFile = LogFile.Open(Path.Combine(DataFolder, LogFileName), World.Log);
        try
        {
            Preferences = new PreferencesStore(DataFolder, World.Log, readOnly: DataFolderInUse, startAfresh: options.ResetProgress);
        }
        catch (IOException e) when (options.ResetProgress)
        {
            logFile?.Dispose();
            folderLock?.Dispose();
            throw new ProgressResetRefusedException($"{e.Message.TrimEnd('.')}; the game did not start.", e);
        }

        World.AddStandardSystems();
        var content = new GameContent(options.Content ?? ContentRoot.BesideExecutable(), World, options.Sprites);
        Content = content.Root;
        Sprites = content.Sprites;
        Animations = content.Animations;
        Registry = content.Registry;
        Loader = content.Loader;
        Physics3D = World.Require<PhysicsWorld3D>();
        Physics2D = World.Require<PhysicsWorld2D>();
        Render = World.Require<RenderSystem>();
        Pointer = World.Require<PointerInput>();
        Canvas = World.Require<CanvasSystem>();
        Window = World.Require<GameWindow>();
        Keys = World.Require<KeyInput>();
        Focus = World.Require<FocusNavigation>();
        if (options.Audio)
            Audio = AudioSystem.Install(World, SoundLibrary.Load(Content));
        Scenes = content.Scenes;
        World.Scenes.Source = Scenes;

        if (folderProblem is not null)
            World.Log.Error(folderProblem);
        if (DataFolderInUse)
            World.Log.Warning($"The data folder '{DataFolder}' is in use by another Shatterball (it holds '{DataFolderLock.FileName}'). This one plays on, but saves nothing there in this run.");
        StorageNotice = StorageNotice.Create(World, Preferences, folderUnusable: folderProblem is not null, folderInUse: DataFolderInUse);
        Advertising = options.Advertising ?? new OfflineAdvertising(World, DataFolder);
        Haptics = options.Haptics ?? new OfflineHaptics(World);
        PlatformServices.Provide(World, Advertising, Haptics, Preferences);
        if (options.KeepAttempts && folderProblem is null && !DataFolderInUse)
            World.Context.Set(new Runtime.Oracle.AttemptFiles(DataFolder));
        if (options.Oracle is not null)
            World.Context.Set(options.Oracle);
    }

    public World World { get; }

    /// <summary>The player's data folder: the preferences, the analytics log and this run's log.</summary>
    public string DataFolder { get; }

    /// <summary>Another Shatterball holds the data folder, so this session saves nothing there.</summary>
    public bool DataFolderInUse { get; }

    public ContentRoot Content { get; }

    public ComponentRegistry Registry { get; }

    public ContentLoader Loader { get; }

    public ContentSceneSource Scenes { get; }

    public SpriteLibrary Sprites { get; }

    public AnimationLibrary Animations { get; }

    public PhysicsWorld3D Physics3D { get; }

    public PhysicsWorld2D Physics2D { get; }

    public PointerInput Pointer { get; }

    public CanvasSystem Canvas { get; }

    /// <summary>The keyboard and the gamepad; headless, tests press keys on it.</summary>
    public KeyInput Keys { get; }

    /// <summary>Which button of an open panel the keys and the pad act on.</summary>
    public FocusNavigation Focus { get; }

    public RenderSystem Render { get; }

    /// <summary>Full screen and the request to quit, which the window host applies; headless they are only kept.</summary>
    public GameWindow Window { get; }

    /// <summary>The sound system, when the options asked for one.</summary>
    public AudioSystem? Audio { get; }

    public PreferencesStore Preferences { get; }

    /// <summary>The card that says, once, that progress is not being saved.</summary>
    internal StorageNotice StorageNotice { get; }

    public IAdvertising Advertising { get; }

    public IHaptics Haptics { get; }

    /// <summary>Loads a scene of the build list as the first scene: the root scene (0) for the game, any other for authoring.</summary>
    public Scene Start(int buildIndex = 0)
    {
        using (World.Enter())
            return World.Scenes.Load(buildIndex);
    }

    /// <summary>
    /// Loads the root scene and makes the run's first level the one at <paramref name="levelIndex"/> instead of the
    /// level after the saved progress. The saved record is not changed: it still names the level completed last.
    /// </summary>
    public Scene StartAtLevel(int levelIndex)
    {
        var root = Start();
        var manager = World.Context.Get<Runtime.Managers.GameManager>()
            ?? throw new InvalidDataException($"The root scene '{root.Name}' has no GameManager, so no level can be chosen to start at.");
        manager.levelManager.StartAt(levelIndex);
        return root;
    }

    /// <summary>The build index of the scene with this name, or -1.</summary>
    public int SceneIndex(string name)
    {
        for (var i = 0; i < Scenes.SceneCount; i++)
        {
            if (Scenes.SceneName(i) == name)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// The data folder, made for the user only if it is missing. One that cannot be made (a file in the way, a
    /// read-only disk, no permission) leaves the game playing without saving; <paramref name="problem"/> says why.
    /// </summary>
    private static string PrepareDataFolder(string? option, out string? problem)
    {
        problem = null;
        try
        {
            return Engine.Storage.DataFolder.Prepare(option);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var folder = Engine.Storage.DataFolder.Resolve(option);
            problem = $"The data folder '{folder}' cannot be made ({e.Message.TrimEnd('.')}). The game plays on, but nothing is saved in this run; pass --data-dir with a folder you can write to.";
            return folder;
        }
    }

    public void Step(float realDeltaSeconds) => World.Step(realDeltaSeconds);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        using (World.Enter())
        {
            World.Quit();
            World.Shutdown();
        }
        logFile?.Dispose();
        folderLock?.Dispose();
    }
}
