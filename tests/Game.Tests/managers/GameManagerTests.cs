/*
 * Checks start-up: which objects exist once the game wakes, and how stored consent, the readiness
 * of the advertising service and the accept button together decide whether a level loads and which
 * one. The tests seed the record before `game.Start()`, switch `Advertising.IsInitialized` at a
 * chosen frame, step the game, and read the recorded advertising calls and the loaded scenes.
 */
using Game.Tests;
using Runtime.Tools;

namespace Runtime.Managers.Tests;

public class GameManagerTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void OnWakeTheManagersExistAndTheLifeTimeObjectAndTheTweenModuleOutliveEveryScene()
    {
        game.StoreRecord("""{"LastCompletedLevel":2,"RulesAccepted":true}""");
        game.Start();

        var manager = game.GameManager;
        // `Instance` is static, so it is read while this fixture's world is entered.
        using (game.World.Enter())
            Assert.Same(manager, GameManager.Instance);
        Assert.Same(manager.timeManager, manager.SceneObject.GetComponent<TimeManager>());
        Assert.Same(manager.sceneManager, manager.SceneObject.GetComponent<SceneManager>());
        Assert.Equal("LifeTime", manager.lifeTime.SceneObject.Name);
        Assert.Same(game.World.Scenes.Persistent, manager.lifeTime.SceneObject.Scene);
        Assert.Same(game.World.Scenes.Persistent, game.World.FindFirst<Ostratools.TweenModule>()?.SceneObject.Scene);
        Assert.Equal(2, manager.dataManager.Data.LastCompletedLevel);
        // The record is already read, but no level is active yet: loading waits for the
        // advertising service.
        Assert.Null(manager.levelManager.ActiveLevel.Value);
    }

    [Fact]
    public void AFirstRunRevokesConsentAndShowsTheBannerOnceTheServiceIsReadyAndLoadsNothing()
    {
        game.Start();
        game.Step(10);
        Assert.Empty(game.Advertising.Calls);

        game.Advertising.IsInitialized = true;
        // Far more frames than the calls need, so a banner or a revocation repeated every frame
        // would show up in the exact list below.
        game.Step(120);

        Assert.Equal(["RevokeConsent", "ShowBanner"], game.Advertising.Calls);
        Assert.Null(game.ActiveLevel);
        Assert.Single(game.World.Scenes.Loaded);
    }

    [Fact]
    public void ALaterRunAsksForTheLevelAfterTheLastCompletedOneAsSoonAsTheServiceIsReady()
    {
        game.StoreRecord("""{"LastCompletedLevel":1,"RulesAccepted":true}""");
        game.Start();
        game.Step(5);
        Assert.Empty(game.Advertising.Calls);

        game.Advertising.IsInitialized = true;
        game.Step();

        // The banner follows the load request at once; the level arrives frames later.
        Assert.Equal(["ShowBanner"], game.Advertising.Calls);
        Assert.Null(game.ActiveLevel);
        // The stored level 1 leads to level 2, which must arrive within three frames.
        game.RunUntil(() => game.ActiveLevel is not null, maximumFrames: 3);
        Assert.Equal(2, game.ActiveLevel!.Id);
    }

    [Fact]
    public void AcceptingOnTheFirstRunSavesTheConsentAndLoadsTheFirstLevel()
    {
        // With the service ready from the start, the player's consent is the one thing still
        // missing.
        game.Advertising.IsInitialized = true;
        game.Start();
        game.Step(5);

        game.PressAccept();

        Assert.Contains("\"RulesAccepted\":true", game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey));
        game.RunUntil(() => game.ActiveLevel is not null);
        Assert.Equal(0, game.ActiveLevel!.Id);
    }

    [Fact]
    public void AnAcceptBeforeTheServiceIsReadyLoadsExactlyOneLevel()
    {
        game.Start();
        game.Step(2);

        // Consent comes first and readiness later, so the load has to wait for the service. The
        // second press, after the level has loaded, must not load another.
        game.PressAccept();
        game.Step(3);
        game.Advertising.IsInitialized = true;
        game.Step(10);
        game.PressAccept();
        game.Step(10);

        Assert.Equal(0, game.ActiveLevel!.Id);
        // Scene 0 is the base scene that stays loaded; level 0 is scene 1.
        Assert.Equal([0, 1], game.World.Scenes.Loaded.Select(scene => scene.BuildIndex));
        Assert.Single(game.World.FindAll<Runtime.Gameplay.Controllers.LevelController>());
        // No "RevokeConsent" here, unlike a first run without an accept: consent was given before
        // the service became ready.
        Assert.Equal(["ShowBanner"], game.Advertising.Calls);
        Assert.Empty(game.LinesAt(Engine.Core.LogLevel.Error));
    }
}
