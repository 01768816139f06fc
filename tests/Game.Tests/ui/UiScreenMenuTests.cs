using Engine.Core;
using Game.Tests;
using R3;
using Runtime.Gameplay.Controllers;

namespace UI.Tests;

/// <summary>The menu over the first level of a run: the first tap or drag on the level starts play.</summary>
public sealed class UiScreenMenuTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly List<string> cannon = new();

    public UiScreenMenuTests()
    {
        game.StoreRecord("""{"LastCompletedLevel":-1,"RulesAccepted":true}""");
        game.Advertising.IsInitialized = true;
        game.Start();
        // Listens beside the cannon, which hears the level's gestures before the menu does: it subscribes while the
        // level is set up, and this subscriber is told of each level before the menu is.
        game.GameManager.levelManager.ActiveLevel.Where(level => level is not null).Subscribe(this, static (level, self) => self.Listen(level!));
        game.RunUntil(() => game.ActiveLevel is not null);
    }

    public void Dispose() => game.Dispose();

    private LevelController Level => game.ActiveLevel!;

    private TouchController Touch => Level.TouchController;

    private SceneObject Menu => game.GameManager.uiManager.ScreenMenu.Value!.Content;

    private UiScreenGame Screen => game.ScreenGame;

    private IEnumerable<string> MenuLog => game.LinesAt(LogLevel.Info).Where(line => line is "1" or "2" or "3");

    private void Listen(LevelController level)
    {
        level.TouchController.OnDragBeginAction.Subscribe(level, (_, l) => cannon.Add($"begin, started {l.isStarted}"));
        level.TouchController.OnDragAction.Subscribe(level, (_, l) => cannon.Add($"move, started {l.isStarted}"));
    }

    [Fact]
    public void TheFirstTapStartsTheLevelWithoutFiringAndTheSecondFires()
    {
        Assert.True(Menu.ActiveSelf);
        Assert.False(Screen.Content.ActiveSelf);

        Touch.OnPointerClick(default);
        Assert.Empty(game.Cannon.bullets);
        Assert.True(Level.isStarted);
        Assert.Equal(Level.AmmoDefault, Level.Ammo.Value);
        Assert.False(Menu.ActiveSelf);
        Assert.True(Screen.Content.ActiveSelf);

        Touch.OnPointerClick(default);
        Assert.Single(game.Cannon.bullets);
        Assert.Equal(Level.AmmoDefault - 1, Level.Ammo.Value);
        // The tap that started play released the menu's own tap subscription.
        Assert.Equal(["1", "3"], MenuLog);
    }

    [Fact]
    public void AFirstDragStartsTheLevelAndTheSameDragAimsAtOnce()
    {
        Touch.OnDragBegin(default);

        Assert.True(Level.isStarted);
        Assert.False(Menu.ActiveSelf);
        Assert.True(Screen.Content.ActiveSelf);
        Assert.Equal(["begin, started False", "begin, started True", "move, started True"], cannon);
        Assert.Equal(["1", "2"], MenuLog);
    }

    [Fact]
    public void OnceTheLevelIsStartedTapsAndDragsOnlyWriteToTheLog()
    {
        Touch.OnPointerClick(default);
        Menu.SetActive(true);
        var calls = game.ScreenGameVisibility.Count;

        Touch.OnDragBegin(default);
        Touch.OnDrag(default);
        Touch.OnDragEnd(default);
        Touch.OnPointerClick(default);

        Assert.True(Menu.ActiveSelf);
        Assert.Equal(calls, game.ScreenGameVisibility.Count);
        // The drag subscription stays after a tap started play, and finds the level started.
        Assert.Equal(["1", "3", "2"], MenuLog);
    }

    [Fact]
    public void ALevelAfterTheFirstIsStartedByTheGameScreenAndTheMenuStaysAway()
    {
        Touch.OnPointerClick(default);

        Screen.UiButton_RestartButton.OnClick.Execute();
        game.StepSeconds(3f);

        Assert.True(Level.isStarted);
        Assert.False(Menu.ActiveSelf);
        Assert.True(Screen.Content.ActiveSelf);
        Touch.OnPointerClick(default);
        Assert.Equal(["1", "3", "1", "3"], MenuLog);
    }
}
