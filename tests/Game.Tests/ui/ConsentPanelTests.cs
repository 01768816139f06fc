using Engine.Art;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Services;
using Engine.Storage;
using Engine.UI;
using Game;
using Game.Tests;
using Runtime.Managers;

namespace UI.Tests;

/// <summary>The consent panel of the shipped root scene, loaded from content and pressed through the pointer.</summary>
public sealed class ConsentPanelTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("shatterball-consent-").FullName;
    private readonly List<World> worlds = new();

    public void Dispose()
    {
        PlatformServices.Clear();
        foreach (var world in worlds)
            world.Shutdown();
        Directory.Delete(dataFolder, recursive: true);
    }

    private (World World, PointerInput Input, RecordingAdvertising Advertising) StartRun()
    {
        var world = new World();
        worlds.Add(world);
        RenderSystem.Install(world);
        var canvas = world.AddSystem(new CanvasSystem(world));
        var input = world.AddSystem(new PointerInput(world));
        input.AddHitTester(canvas);

        var content = ContentRoot.BesideExecutable();
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        GameComponents.Register(registry);
        SpriteLibrary.Load(content.Folder).RegisterInto(registry);
        world.Scenes.Source = new ContentSceneSource(new ContentLoader(content, registry));

        var advertising = new RecordingAdvertising { IsInitialized = true };
        PlatformServices.Advertising = advertising;
        PlatformServices.Haptics = new RecordingHaptics();
        PlatformServices.Preferences = new PreferencesStore(dataFolder, world.Log);
        world.Scenes.Load(0);
        return (world, input, advertising);
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
            world.Step(1f / 60f);
    }

    private static SceneObject Panel(World world) => world.Scenes.Loaded[0].Objects.Single(obj => obj.Name == "ConsentPanel");

    [Fact]
    public void TheFirstRunShowsThePanelUntilTheAcceptButtonIsPressedAndALaterRunNeverShowsIt()
    {
        var (world, input, advertising) = StartRun();
        Step(world, 5);
        Assert.True(Panel(world).ActiveInHierarchy);
        Assert.Equal(["RevokeConsent", "ShowBanner"], advertising.Calls);

        var button = GameManager.Instance.GDPRAcceptButton;
        var centre = world.GetSystem<CanvasSystem>()!.CanvasToScreen(button.GetComponent<RectTransform>()!.Rect.Center);
        input.Press(centre);
        Step(world, 1);
        input.Release();
        Step(world, 1);

        Assert.False(Panel(world).ActiveInHierarchy);
        Assert.True(GameManager.Instance.dataManager.Data.RulesAccepted);

        var (nextWorld, _, _) = StartRun();
        Step(nextWorld, 1);
        Assert.False(Panel(nextWorld).ActiveInHierarchy);
    }
}
