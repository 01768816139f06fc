using Engine.Core;
using Game.Tests;
using R3;
using Runtime.Gameplay.Controllers;

namespace Runtime.Managers.Tests;

public class LevelManagerTests : IDisposable
{
    private const string PreloadedWarning =
        "<color=yellow><b>LEVEL_MANAGER: </b></color>You are on preloaded level, some functions like LoadNext or ReloadLevel will not work!";

    private readonly GameFixture game = new(levelCount: 5, unlistedLevels: 1);

    public void Dispose() => game.Dispose();

    private LevelManager Levels => game.GameManager.levelManager;

    [Theory]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 2)]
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
        game.RunUntil(() => game.ActiveLevel is { Id: 0 });

        Assert.Equal([0, 1], game.World.Scenes.Loaded.Select(scene => scene.BuildIndex));
    }

    [Fact]
    public void AReplacementEmptiesTheActiveLevelBeforeTheNextArrivesInitialised()
    {
        game.StartInLevel();
        var first = game.ActiveLevel!;
        var seen = new List<string>();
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
        game.RunUntil(() => game.ActiveLevel is not null && game.ActiveLevel != first);
        Assert.Equal(2, game.ActiveLevel!.Id);
        Assert.True(first.IsDestroyed);

        Levels.LoadNext();
        game.RunUntil(() => game.ActiveLevel is { Id: 3 });
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(6, -1)]
    public void ALevelSceneAlreadyLoadedIsTakenOverWithAWarning(int sceneIndex, int expectedLevel)
    {
        game.Start();
        var preloaded = game.World.Scenes.Load(sceneIndex);
        string? atCallback = null;

        Levels.LoadNext(() => atCallback = $"active {game.ActiveLevel?.Id}");

        Assert.Equal($"active {expectedLevel}", atCallback);
        Assert.Same(preloaded, game.ActiveLevel!.SceneObject.Scene);
        Assert.Contains(PreloadedWarning, game.Log.Select(entry => entry.Line));
        Assert.Equal([preloaded], game.GameManager.sceneManager.Recorded.Values);
        Assert.Equal(expectedLevel, game.GameManager.sceneManager.Recorded.Keys.Single());
        game.Step(5);
        Assert.Equal(2, game.World.Scenes.Loaded.Count);
    }

    [Fact]
    public void WithNoLevelScenesNothingLoadsAndTheLogSaysWhy()
    {
        game.Settings.LevelScenes.Clear();
        game.StoreRecord("""{"RulesAccepted":true}""");
        game.Advertising.IsInitialized = true;
        game.Start();
        game.Step(10);

        Assert.Null(game.ActiveLevel);
        Assert.Contains(game.Log, entry => entry.Line.Contains("LevelScenes is empty"));
    }
}
