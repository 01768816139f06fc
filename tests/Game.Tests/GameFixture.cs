using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Services;
using Engine.Storage;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using Settings;
using Shatterball;
using UI;
using UI.Tests;

namespace Game.Tests;

/// <summary>
/// The game headless at 60 frames a second on its shipped root scene (the game manager, the screens, the consent
/// panel, the camera), with level scenes made in code: scenes 1 to <c>levelCount</c> are listed in order in the
/// fixture's global settings, and any extra scenes are level scenes the settings do not list. The platform services
/// are recording fakes; the preferences live in a temporary data folder. From construction to disposal the fixture's
/// world is the current one, so game code that a test calls directly runs in it, as it would in a frame.
/// </summary>
internal sealed class GameFixture : IDisposable, ISceneSource
{
    public const float FrameSeconds = 1f / 60f;
    public const int RootScene = 0;

    /// <summary>Where every level's cannon stands, and with it the counter anchor, in world units.</summary>
    public static readonly Vector3 CannonPosition = new(2f, -7f, 0f);

    private readonly int levelCount;
    private readonly int unlistedLevels;
    private readonly bool ownsDataFolder;
    private readonly GameContent content;
    private readonly List<SceneObject> heldScreens = new();
    private readonly WorldScope entered;
    private VisibilityRecorder? screenGameVisibility;

    public GameFixture(int levelCount = 5, LevelLayout? layout = null, int unlistedLevels = 0, string? dataFolder = null)
    {
        this.levelCount = levelCount;
        this.unlistedLevels = unlistedLevels;
        Layout = layout ?? new LevelLayout();
        ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("shatterball-game-").FullName;
        for (var level = 0; level < levelCount; level++)
            Settings.LevelScenes.Add(level + 1);
        World.Log.AddSink((level, line) => Log.Add((level, line)));
        World.AddStandardSystems();
        // A window of half the design size with bars left and right, so screen pixels are not canvas pixels.
        World.Require<RenderSystem>().Viewport = new Rect(60f, 0f, 540f, 960f);
        content = new GameContent(ContentRoot.BesideExecutable(), World);
        World.Scenes.Source = this;
        entered = World.Enter();
    }

    public World World { get; } = new();

    public RecordingAdvertising Advertising { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public SettingsGlobal Settings { get; } = new() { BottleCrashTolerance = 5f };

    public LevelLayout Layout { get; set; }

    /// <summary>Screens of the root scene that start, and so register, in this order, after the others; null for the shipped order.</summary>
    public Type[]? ScreenOrder { get; init; }

    public List<(LogLevel Level, string Line)> Log { get; } = new();

    public string DataFolder { get; }

    public PreferencesStore Preferences { get; private set; } = null!;

    public GameManager GameManager { get; private set; } = null!;

    public UiScreenGame ScreenGame { get; private set; } = null!;

    /// <summary>"show" and "hide", each time the game screen's content appeared or went.</summary>
    public IReadOnlyList<string> ScreenGameVisibility => screenGameVisibility!.Changes;

    public LevelController? ActiveLevel => GameManager.levelManager.ActiveLevel.Value;

    /// <summary>A press of the consent panel's accept button, as the button's click delivery makes it.</summary>
    public void PressAccept() => GameManager.GDPRAcceptButton.OnClick.Execute();

    public int SceneCount => 1 + levelCount + unlistedLevels;

    public CannonController Cannon => World.FindFirst<CannonController>()!;

    public List<BottleController> Bottles => World.FindAll<BottleController>();

    public List<BulletIndependent> IndependentBalls => World.FindAll<BulletIndependent>();

    /// <summary>What a shot leaves behind for the referee: one more ball in the cannon's list and one shot less.</summary>
    public Bullet FireBall()
    {
        var ball = World.CreateObject("Ball").AddComponent<Bullet>();
        Cannon.bullets.Add(ball);
        ActiveLevel!.Ammo.Value--;
        return ball;
    }

    /// <summary>Writes a record into the data folder as an earlier run would have left it.</summary>
    public void StoreRecord(string text)
    {
        var earlierRun = new PreferencesStore(DataFolder, new EngineLog());
        earlierRun.SetString(DataManager.PlayerDataKey, text);
        Assert.True(earlierRun.Save());
    }

    /// <summary>The preferences as the next run would read them from disk.</summary>
    public PreferencesStore ReadStoredPreferences() => new(DataFolder, new EngineLog());

    /// <summary>Sets the platform services and loads the root scene: the game manager wakes.</summary>
    public GameFixture Start()
    {
        Preferences = new PreferencesStore(DataFolder, World.Log);
        PlatformServices.Provide(World, Advertising, Haptics, Preferences);
        World.Scenes.Load(RootScene);
        GameManager = World.Context.Get<GameManager>()!;
        foreach (var screen in heldScreens)
            screen.SetActive(true);
        return this;
    }

    /// <summary>Starts with consent given earlier and the service ready, and runs until the first level is active.</summary>
    public GameFixture StartInLevel(int lastCompletedLevel = -1)
    {
        StoreRecord($$"""{"LastCompletedLevel":{{lastCompletedLevel}},"RulesAccepted":true}""");
        Advertising.IsInitialized = true;
        Start();
        RunUntil(() => ActiveLevel is not null);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(FrameSeconds);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Steps until <paramref name="condition"/> holds and returns the number of frames that took.</summary>
    public int RunUntil(Func<bool> condition, int maximumFrames = 600)
    {
        for (var frames = 0; frames < maximumFrames; frames++)
        {
            if (condition())
                return frames;
            Step();
        }
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {maximumFrames} frames.");
    }

    public IEnumerable<string> LinesAt(LogLevel level) => Log.Where(entry => entry.Level == level).Select(entry => entry.Line);

    public string SceneName(int buildIndex) => buildIndex == RootScene ? content.Scenes.SceneName(RootScene) : $"Level scene {buildIndex}";

    public void Build(World world, Scene scene)
    {
        if (scene.BuildIndex == RootScene)
            BuildRoot(world, scene);
        else
            BuildLevel(world, scene);
    }

    public void Dispose()
    {
        World.Shutdown();
        entered.Dispose();
        if (ownsDataFolder)
            Directory.Delete(DataFolder, recursive: true);
    }

    /// <summary>The shipped root scene, with the fixture's settings in place of the shipped ones, before anything in it wakes.</summary>
    private void BuildRoot(World world, Scene scene)
    {
        content.Scenes.Build(world, scene);
        var manager = Only<GameManager>(scene);
        AuthoredFields.Find(typeof(GameManager), "gameSettings")!.SetValue(manager, Settings);
        ScreenGame = Only<UiScreenGame>(scene);
        screenGameVisibility = ScreenGame.Content.AddComponent<VisibilityRecorder>();
        foreach (var type in ScreenOrder ?? [])
        {
            var screen = scene.Objects.Single(obj => obj.GetComponent<UiScreen>()?.GetType() == type);
            screen.SetActive(false);
            heldScreens.Add(screen);
        }
    }

    private static T Only<T>(Scene scene) where T : Component => scene.Objects.Select(obj => obj.GetComponent<T>()).OfType<T>().Single();

    private void BuildLevel(World world, Scene scene)
    {
        var controller = world.CreateObject("Level", scene).AddComponent<LevelController>();
        controller.AmmoDefault = Layout.AmmoDefault;
        controller.DontCheckBottlesVelocity = Layout.DontCheckBottlesVelocity;

        var cannon = world.CreateObject("Cannon", scene).AddComponent<CannonController>();
        cannon.Transform.Position = CannonPosition;
        if (Layout.CounterAnchor)
            cannon.UICounterAnchor = Child(world, scene, cannon.SceneObject, "CounterAnchor", active: true).Transform;
        BuildCannonParts(world, scene, cannon);
        world.CreateObject("TouchSurface", scene).AddComponent<TouchController>();
        for (var i = 0; i < Layout.Bottles; i++)
            world.CreateObject($"Bottle {i + 1}", scene).AddComponent<BottleController>();
        for (var i = 0; i < Layout.IndependentBalls; i++)
            world.CreateObject($"Ball {i + 1}", scene).AddComponent<BulletIndependent>();
    }

    /// <summary>The parts a cannon needs to aim and fire: the barrel with its mesh, the muzzle and the inactive ball template.</summary>
    private static void BuildCannonParts(World world, Scene scene, CannonController cannon)
    {
        var gun = Child(world, scene, cannon.SceneObject, "Gun", active: true);
        gun.AddComponent<SpriteRenderer>();
        cannon.Gun = gun.Transform;
        cannon.GunDeformable = gun.AddComponent<DeformableMesh>();
        cannon.AimPoint = Child(world, scene, gun, "AimPoint", active: true);
        cannon.AimPoint.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var ball = Child(world, scene, cannon.SceneObject, "BulletAsset", active: false);
        ball.AddComponent<Engine.Physics2D.RigidBody2D>();
        ball.AddComponent<Bullet>();
        Child(world, scene, ball, "Deformer", active: true).AddComponent<Deformer>();
        cannon.BulletAsset = ball;
        cannon.RotationLimit = 60f;
        cannon.RotationOffset = 3f;
    }

    private static SceneObject Child(World world, Scene scene, SceneObject parent, string name, bool active)
    {
        var child = world.CreateObject(name, scene);
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        child.SetActive(active);
        return child;
    }
}
