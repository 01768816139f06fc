using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Storage;
using Engine.UI;
using Game.Tests;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;

namespace UI.Tests;

/// <summary>
/// Level changes in the shipped game, played through the pointer from a record with consent given. Stars are taken
/// by putting a fired ball on them and bottles broken by crushing them, so that the timing of each step is the
/// test's own and not a shot's.
/// </summary>
public sealed class LevelChangeTests : IDisposable
{
    /// <summary>Over the level, clear of every widget (design pixels, which headless are screen pixels).</summary>
    private static readonly Vector2 OverTheLevel = new(540f, 860f);

    private readonly HeadlessGame game;

    public LevelChangeTests()
    {
        var folder = Directory.CreateTempSubdirectory("shatterball-levelchange-").FullName;
        var earlierRun = new PreferencesStore(folder, new EngineLog());
        earlierRun.SetString(DataManager.PlayerDataKey, """{"LastCompletedLevel":-1,"RulesAccepted":true}""");
        Assert.True(earlierRun.Save());
        game = new HeadlessGame(folder);
        game.Advertising.IsInitialized = true;
        game.Start();
        game.RunUntil(() => game.ActiveLevel is not null, 10f, "the first level is active");
    }

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(game.DataFolder, recursive: true);
    }

    private UiScreenGame Screen => game.GameManager.uiManager.ScreenGame.Value!;

    private Image Curtain => game.GameManager.uiManager.ScreenCommon.Value!.UiElement_Fade;

    [Fact]
    public void ARestartWhoseFadeInMeetsTheLastLevelsWidgetsStillBringsTheLevelBackAndLetsPressesThrough()
    {
        // Level 1: a star, the completion, "next level".
        game.Tap(OverTheLevel);
        TakeAStar();
        BreakEveryBottle();
        game.RunUntil(() => Screen.CompletedScreen.ActiveInHierarchy, 3f, "level 1 is completed");
        game.Seconds(1f);
        Press(Screen.UiButton_NextLevelButton);
        game.RunUntil(() => game.ActiveLevel is { Id: 1 } && !UiTakes(OverTheLevel), 5f, "level 2 has come and the curtain is clear");

        // Level 2: every bottle broken, then a restart while the completion is still to come, and a star during its fade-in.
        var first = game.ActiveLevel!;
        BreakEveryBottle();
        game.Seconds(1f);
        Press(Screen.UiButton_RestartButton);
        TakeAStar();
        game.Seconds(1f);

        game.RunUntil(() => game.ActiveLevel is { } level && level != first && Curtain.Color.A == 0f, 5f, "level 2 is back and the curtain clear");
        Assert.False(UiTakes(OverTheLevel));
        Assert.Same(Screen.UiButton_RestartButton.SceneObject, PressReceiver(Screen.UiButton_RestartButton));
    }

    /// <summary>
    /// The completion comes 1.5 s after the last break, and a restart replaces the level a second after its press,
    /// behind the curtain. Whenever the press falls within that wait, the attempt ends there and then: nothing of
    /// its completion, neither the panel, the save, the rate prompt nor the report, comes before or after the restart.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.6f)]
    [InlineData(1.0f)]
    [InlineData(1.4f)]
    public void ARestartWhileTheCompletionIsStillToComeEndsTheAttemptWithoutIt(float secondsAfterTheLastBreak)
    {
        game.Tap(OverTheLevel);
        var first = game.ActiveLevel!;
        BreakEveryBottle();
        game.Seconds(secondsAfterTheLastBreak);
        var calls = game.Advertising.Calls.Count;

        Press(Screen.UiButton_RestartButton);
        for (var frame = 0; frame < 240; frame++)
        {
            game.Frames(1);
            Assert.False(Screen.CompletedScreen.ActiveSelf, $"the completion panel is up {frame} frames after the press");
        }

        Assert.NotSame(first, game.ActiveLevel);
        Assert.Equal(0, game.ActiveLevel!.Id);
        Assert.Equal(-1, game.GameManager.dataManager.Data.LastCompletedLevel);
        Assert.DoesNotContain(game.Advertising.Calls.Skip(calls), call => call.StartsWith("LevelCompleted") || call == "ShowRateApp");
    }

    /// <summary>Fires a ball and puts it on the first star still standing, which it takes in the next physics step.</summary>
    private void TakeAStar()
    {
        var cannon = game.World.FindFirst<CannonController>()!;
        var fired = cannon.bullets.Count;
        game.Tap(OverTheLevel);
        Assert.Equal(fired + 1, cannon.bullets.Count);
        var ball = cannon.bullets[^1];
        var star = game.World.FindFirst<Star>()!;
        ball.GetComponent<RigidBody2D>()!.Position = new Vector2(star.Transform.Position.X, star.Transform.Position.Y);
        game.RunUntil(() => !star.SceneObject.ActiveSelf, 0.5f, "the ball takes the star");
    }

    private void BreakEveryBottle()
    {
        foreach (var bottle in game.World.FindAll<BottleController>())
            bottle.Crush();
        game.Frames(1);
    }

    private void Press(Button button) => game.Tap(CentreOf(button));

    private Vector2 CentreOf(Button button) => game.Session.Canvas.CanvasToScreen(RectTransform.On(button.SceneObject).Rect.Center);

    private SceneObject? PressReceiver(Button button) => game.Session.Canvas.TryHit(CentreOf(button), out var receiver) ? receiver : null;

    /// <summary>Whether a press here is taken by a widget (the curtain among them) rather than reaching the level.</summary>
    private bool UiTakes(Vector2 point) => game.Session.Canvas.TryHit(point, out _);
}
