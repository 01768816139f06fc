/*
 * Checks how levels are chosen, loaded, replaced and retried, and what happens when a request
 * comes at an awkward moment. A level change runs over several frames: the active level becomes
 * empty, the old scene goes, the new one loads, and only then is its controller published through
 * `ActiveLevel` and the callback run. The tests therefore step the game or run it until a
 * condition holds, and watch `ActiveLevel`, the loaded scenes and the log.
 */
using Engine.Core;
using Game.Tests;
using R3;
using Runtime.Gameplay.Controllers;

namespace Runtime.Managers.Tests;

public class LevelManagerTests : IDisposable
{
    private const string PreloadedWarning =
        "<color=yellow><b>LEVEL_MANAGER: </b></color>You are on preloaded level, some functions like LoadNext or ReloadLevel will not work!";

    /// <summary>
    /// The five listed levels are scenes 1 to 5, with ids 0 to 4; the unlisted one is scene 6.
    /// Scene 0 is the base scene.
    /// </summary>
    private readonly GameFixture game = new(levelCount: 5, unlistedLevels: 1);

    public void Dispose() => game.Dispose();

    private LevelManager Levels => game.GameManager.levelManager;

    /// <summary>
    /// The expected id is the last completed level plus one, modulo the five levels: 4 gives 5 mod
    /// 5 = 0, -1 gives 0, and 1 gives 2.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 2)]
    // At the top of the range the wrap is worked out without overflowing: 2147483648 mod 5.
    [InlineData(int.MaxValue, 3)]
    public void StartUpLoadsTheLevelAfterTheLastCompletedOne(int lastCompleted, int expected)
    {
        game.StartInLevel(lastCompleted);

        Assert.Equal(expected, game.ActiveLevel!.Id);
        Assert.Equal(expected + 1, game.ActiveLevel.SceneObject.Scene.BuildIndex);
    }

    [Fact]
    public void TheLevelAfterTheLastIsTheFirst()
    {
        game.StartInLevel(3);
        Assert.Equal(4, game.ActiveLevel!.Id);

        Levels.LoadNext();
        // The property pattern is false for null, so the frames with no active level simply count
        // as not there yet.
        game.RunUntil(() => game.ActiveLevel is { Id: 0 });

        Assert.Equal([0, 1], game.World.Scenes.Loaded.Select(scene => scene.BuildIndex));
    }

    [Fact]
    public void AReplacementEmptiesTheActiveLevelBeforeTheNextArrivesInitialised()
    {
        game.StartInLevel();
        var first = game.ActiveLevel!;
        var seen = new List<string>();
        // Subscribing delivers the current value at once, which is why level 0 heads the list. The
        // scene count shows that the old scene is gone by the time level 1 is published: two
        // scenes, not three.
        Levels.ActiveLevel.Subscribe(level => seen.Add(level is null ? "none" : $"level {level.Id}, initialised {level.gameManager is not null}, scenes {game.World.Scenes.Loaded.Count}"));
        string? atCallback = null;

        Levels.LoadNext(() => atCallback = $"active {game.ActiveLevel!.Id}");
        game.RunUntil(() => atCallback is not null);

        Assert.Equal(["level 0, initialised True, scenes 2", "none", "level 1, initialised True, scenes 2"], seen);
        Assert.Equal("active 1", atCallback);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void ARetryReplacesTheLevelByAFreshCopyAndKeepsTheWayForward()
    {
        game.StartInLevel(1);
        var first = game.ActiveLevel!;

        Levels.ReloadActiveLevel();
        // Comparing with the old controller is needed because the fresh copy has the same id, 2.
        game.RunUntil(() => game.ActiveLevel is not null && game.ActiveLevel != first);
        Assert.Equal(2, game.ActiveLevel!.Id);
        Assert.True(first.IsDestroyed);

        // The retry must not use up a step: after level 2 played twice, the next is 3.
        Levels.LoadNext();
        game.RunUntil(() => game.ActiveLevel is { Id: 3 });
    }

    /// <summary>
    /// Scene 3 is the listed level 2. Scene 6 is in no list, so its controller gets the id -1.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(6, -1)]
    public void ALevelSceneAlreadyLoadedIsTakenOverWithAWarning(int sceneIndex, int expectedLevel)
    {
        game.Start();
        // No consent is stored, so the game loads no level of its own and this scene is the only
        // level present.
        var preloaded = game.World.Scenes.Load(sceneIndex);
        string? atCallback = null;

        Levels.LoadNext(() => atCallback = $"active {game.ActiveLevel?.Id}");

        // No frame is stepped in between: a level taken over is active, and its callback run,
        // before `LoadNext` returns.
        Assert.Equal($"active {expectedLevel}", atCallback);
        Assert.Same(preloaded, game.ActiveLevel!.SceneObject.Scene);
        Assert.Contains(PreloadedWarning, game.Log.Select(entry => entry.Line));
        Assert.Equal([preloaded], game.GameManager.sceneManager.Recorded.Values);
        Assert.Equal(expectedLevel, game.GameManager.sceneManager.Recorded.Keys.Single());
        game.Step(5);
        // Still the base scene and the preloaded one; the request loaded nothing beside them.
        Assert.Equal(2, game.World.Scenes.Loaded.Count);
    }

    [Fact]
    public void WithNoLevelScenesNothingLoadsAndTheLogSaysWhy()
    {
        // Emptied before the start, with consent and the service in place, so the empty list is
        // the only thing that can stop the load.
        game.Settings.LevelScenes.Clear();
        game.StoreRecord("""{"RulesAccepted":true}""");
        game.Advertising.IsInitialized = true;
        game.Start();
        game.Step(10);

        Assert.Null(game.ActiveLevel);
        Assert.Contains(game.Log, entry => entry.Line.Contains("LevelScenes is empty"));
    }

    public static TheoryData<string, int> RequestsDuringAChange()
    {
        // Four requests at three moments each make twelve cases.
        var data = new TheoryData<string, int>();
        foreach (var request in new[] { "LoadNext", "ReloadActiveLevel", "ReplaceActiveLevel", "LoadLevel" })
        {
            // In the frame of the first request, once its old level has gone, and while its new one loads.
            foreach (var framesLater in new[] { 0, 1, 2 })
                data.Add(request, framesLater);
        }
        return data;
    }

    /// <summary>
    /// A replacement asked for while another is under way would load a second level scene beside the first, or
    /// initialise one controller twice, or move the way forward on by a level that is never played.
    /// </summary>
    [Theory]
    [MemberData(nameof(RequestsDuringAChange))]
    public void ARequestWhileALevelChangesIsRefusedWithAWarningAndChangesNothing(string request, int framesLater)
    {
        game.StartInLevel(0);
        var initialised = new List<int>();
        Levels.ActiveLevel.Subscribe(level =>
        {
            if (level is not null)
                initialised.Add(level.Id);
        });
        var loaded = 0;
        Levels.LoadNext(() => loaded++);
        game.Step(framesLater);
        // Marks the end of the log, so that the warning is looked for only among lines written
        // after the second request.
        var linesBefore = game.Log.Count;

        var secondLoaded = 0;
        switch (request)
        {
            case "LoadNext":
                Levels.LoadNext(() => secondLoaded++);
                break;
            case "ReloadActiveLevel":
                Levels.ReloadActiveLevel(() => secondLoaded++);
                break;
            case "ReplaceActiveLevel":
                Levels.ReplaceActiveLevel(4, () => secondLoaded++);
                break;
            default:
                Levels.LoadLevel(4, () => secondLoaded++);
                break;
        }
        game.Step(10);

        // The refused request is dropped, not queued: ten frames later its callback still has not
        // run.
        Assert.Equal((1, 0), (loaded, secondLoaded));
        // Level 1 is the value delivered on subscribing, level 2 the one change that went through.
        // Level 4, asked for by two of the requests, never appears.
        Assert.Equal([1, 2], initialised);
        Assert.Equal([0, 3], game.World.Scenes.Loaded.Select(scene => scene.BuildIndex));
        Assert.Contains(game.Log.Skip(linesBefore), entry => entry.Line.Contains("LEVEL_MANAGER: </b></color>A level change is under way"));

        // The way forward moved on by one level only.
        Levels.LoadNext();
        // Level 2 is active, so 3 must follow; a refused request that had still moved the counter
        // would lead to 4.
        game.RunUntil(() => game.ActiveLevel is { Id: 3 });
    }

    /// <summary>The completion falls due 1.5 s (90 frames) after the last break; the old scene takes frames to go.</summary>
    [Theory]
    [InlineData(60)]
    [InlineData(87)]
    [InlineData(88)]
    [InlineData(89)]
    public void ALevelReplacedWhileItsCompletionWaitsNeverCompletes(int framesAfterTheLastBreak)
    {
        game.StartInLevel();
        var level = game.ActiveLevel!;
        level.StartLevel();
        foreach (var bottle in game.Bottles)
            bottle.Crush();
        // At 60 frames the completion is still half a second off. At 87 to 89 it is one to three
        // frames away, so it falls due while the old level is being replaced.
        game.Step(framesAfterTheLastBreak);

        Levels.ReloadActiveLevel();
        game.RunUntil(() => game.ActiveLevel is not null && game.ActiveLevel != level);
        game.Step(10);

        Assert.DoesNotContain(game.Advertising.Calls, call => call.StartsWith("LevelCompleted") || call == "ShowRateApp");
        // The completion must leave no trace in the record either: the level stays at its starting
        // -1.
        Assert.Equal(-1, game.GameManager.dataManager.Data.LastCompletedLevel);
    }

    [Fact]
    public void ADestroyedControllerCountsAsNoActiveLevelSoTheNextIsLoadedBesideItAndNothingIsUnloaded()
    {
        game.StartInLevel();
        // Destroys the controller's object only; its scene, number 1, stays loaded.
        game.World.Destroy(game.ActiveLevel!.SceneObject);
        game.Step();
        var seen = new List<int?>();
        // `Skip(1)` drops the value delivered on subscribing, leaving only real changes.
        Levels.ActiveLevel.Skip(1).Subscribe(level => seen.Add(level?.Id));

        Levels.LoadNext();
        game.RunUntil(() => game.ActiveLevel is { IsDestroyed: false });

        // No null comes before level 1, because there was no living level to empty first.
        Assert.Equal([1], seen);
        Assert.Equal([0, 1, 2], game.World.Scenes.Loaded.Select(scene => scene.BuildIndex));
    }
}
