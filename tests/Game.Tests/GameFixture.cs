using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Rendering;
using Engine.Services;
using Engine.Storage;
using Engine.UI;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using Settings;
using UI;

namespace Game.Tests;

/// <summary>
/// The whole game made in code and run headless at 60 frames a second: scene 0 is the root scene (the game
/// manager, the three screens, the consent panel), scenes 1 to <c>levelCount</c> are level scenes listed in
/// order in the global settings, and any extra scenes are level scenes the settings do not list. The platform
/// services are recording fakes; the preferences live in a temporary data folder. From construction to disposal
/// the fixture's world is the current one, so game code that a test calls directly runs in it, as it would in a frame.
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
    private readonly WorldScope entered;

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
        World.Scenes.Source = this;
        // A window of half the design size with bars left and right, so screen pixels are not canvas pixels.
        World.AddStandardSystems();
        World.Require<RenderSystem>().Viewport = new Rect(60f, 0f, 540f, 960f);
        entered = World.Enter();
    }

    public World World { get; } = new();

    public RecordingAdvertising Advertising { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public SettingsGlobal Settings { get; } = new() { BottleCrashTolerance = 5f };

    public LevelLayout Layout { get; set; }

    /// <summary>The screens of the root scene in the order they are made, and so start and register; a subclass of a screen may stand in for it.</summary>
    public Type[] ScreenTypes { get; init; } = [typeof(UiScreenGame), typeof(UiScreenMenu), typeof(UiScreenCommon)];

    public List<(LogLevel Level, string Line)> Log { get; } = new();

    public string DataFolder { get; }

    public PreferencesStore Preferences { get; private set; } = null!;

    public GameManager GameManager { get; private set; } = null!;

    public UiScreenGame ScreenGame { get; private set; } = null!;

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
        GameManager = World.FindFirst<GameManager>()!;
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

    public string SceneName(int buildIndex) => buildIndex == RootScene ? "Root" : $"Level scene {buildIndex}";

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

    private void BuildRoot(World world, Scene scene)
    {
        var manager = world.CreateObject("GameManager", scene).AddComponent<GameManager>();
        var camera = world.CreateObject("Main Camera", scene);
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        AuthoredFields.Find(typeof(GameManager), "gameSettings")!.SetValue(manager, Settings);

        // Screens start, and so register, in the order they were made.
        foreach (var type in ScreenTypes)
        {
            if (type.IsAssignableTo(typeof(UiScreenGame)))
                BuildScreenGame(world, scene, type);
            else if (type == typeof(UiScreenMenu))
                BuildScreenMenu(world, scene);
            else
                BuildScreenCommon(world, scene);
        }

        var consentPanel = world.CreateObject("ConsentPanel", scene);
        manager.GDPRAcceptButton = Child(world, scene, consentPanel, "GDPRAcceptButton", active: true).AddComponent<Button>();
    }

    private void BuildScreenGame(World world, Scene scene, Type type)
    {
        ScreenGame = (UiScreenGame)world.CreateObject("ScreenGame", scene).AddComponent((Component)System.Activator.CreateInstance(type)!);
        ScreenGame.Content = Child(world, scene, ScreenGame.SceneObject, "Content", active: false);
        var content = ScreenGame.Content;
        ScreenGame.Star_x1_Progress = Child(world, scene, content, "Star_x1_Progress", active: false);
        ScreenGame.Star_x2_Progress = Child(world, scene, content, "Star_x2_Progress", active: false);
        ScreenGame.Star_x3_Progress = Child(world, scene, content, "Star_x3_Progress", active: false);
        ScreenGame.Star_x1_Complete = Child(world, scene, content, "Star_x1_Complete", active: false);
        ScreenGame.Star_x2_Complete = Child(world, scene, content, "Star_x2_Complete", active: false);
        ScreenGame.Star_x3_Complete = Child(world, scene, content, "Star_x3_Complete", active: false);
        ScreenGame.Tutor_1 = Child(world, scene, content, "Tutor_1", active: false);
        ScreenGame.Tutor_2 = Child(world, scene, content, "Tutor_2", active: false);
        ScreenGame.Tutor_3 = Child(world, scene, content, "Tutor_3", active: false);
        ScreenGame.FaildeScreen = Child(world, scene, content, "FaildeScreen", active: false);
        ScreenGame.FailureText = Child(world, scene, ScreenGame.FaildeScreen, "Text", active: true).AddComponent<TextLabel>();
        ScreenGame.CompletedScreen = Child(world, scene, content, "CompletedScreen", active: false);
        ScreenGame.UiButton_NextLevelButton = Child(world, scene, ScreenGame.CompletedScreen, "UiButton_NextLevelButton", active: true).AddComponent<Button>();
        ScreenGame.UiButton_RetryButton_OnComplete = Child(world, scene, ScreenGame.CompletedScreen, "UiButton_RetryButton_OnComplete", active: true).AddComponent<Button>();
        ScreenGame.UiButton_RetryButton = Child(world, scene, ScreenGame.FaildeScreen, "UiButton_RetryButton", active: true).AddComponent<Button>();
        ScreenGame.TopStarsPanel = Child(world, scene, content, "TopStarsPanel", active: true).Transform;
        ScreenGame.UiButton_RestartButton = Child(world, scene, content, "UiButton_RestartButton", active: true).AddComponent<Button>();
        var vibroSwitch = Child(world, scene, content, "UiButton_SwitchVibro", active: true);
        vibroSwitch.AddComponent<Image>();
        ScreenGame.UiButton_SwitchVibro = vibroSwitch.AddComponent<Button>();
        ScreenGame.vibroIsOn = new Sprite("vibro_on", 96, 96);
        ScreenGame.vibroIsOff = new Sprite("vibro_off", 96, 96);
        ScreenGame.CannonCounter = Child(world, scene, content, "CannonCounter", active: false).AddComponent<RectTransform>();
        ScreenGame.CannonCounterText = Child(world, scene, ScreenGame.CannonCounter.SceneObject, "Text", active: true).AddComponent<TextLabel>();
    }

    private static void BuildScreenMenu(World world, Scene scene)
    {
        var menu = world.CreateObject("ScreenMenu", scene).AddComponent<UiScreenMenu>();
        menu.Content = Child(world, scene, menu.SceneObject, "Content", active: true);
    }

    private static void BuildScreenCommon(World world, Scene scene)
    {
        var common = world.CreateObject("ScreenCommon", scene).AddComponent<UiScreenCommon>();
        common.Content = Child(world, scene, common.SceneObject, "Content", active: true);
        common.UiElement_Fade = Child(world, scene, common.Content, "UiElement_Fade", active: true).AddComponent<Image>();
        common.LevelLabel = Child(world, scene, common.Content, "LevelLabel", active: true).AddComponent<TextLabel>();
    }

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
