/*
 * Drives the pause panel of a headless game with simulated taps and key presses, checking what
 * stands still, what goes on and which controls answer. The constructor stops at the consent
 * screen; ToFirstLevel accepts it and waits for the level, and StartPlay then taps that level into
 * play, so a test chooses its starting point by the helper it calls first. Input is followed by
 * frames before the outcome is checked, and the waits of about half a second let a panel fade in
 * before its buttons are used.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.UI;
using Game.Tests;
using Runtime.Gameplay.Controllers;
using Shatterball.Tools.Replay;

namespace UI.Tests;

/// <summary>The pause panel of the shipped root scene, reached by its button in the top bar, over the first level.</summary>
public sealed class UiScreenPauseTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public UiScreenPauseTests()
    {
        game.Advertising.IsInitialized = true;
        game.Start();
        game.Frames(2);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Single throws unless exactly one object of the first loaded scene carries the panel, so a
    /// missing or second panel stops the test here.
    /// </summary>
    private UiScreenPause Pause => game.World.Scenes.Loaded[0].Objects.Select(o => o.GetComponent<UiScreenPause>()).Single(p => p is not null)!;

    private UiScreenGame Screen => game.GameManager.uiManager.ScreenGame.Value!;

    private Button HudPause => Screen.Content.Transform.Find("UiButton_Pause")!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// The tap goes to the screen point at the centre of the button's rectangle rather than to the
    /// button itself, so a panel lying over that point can take it.
    /// </summary>
    private void Click(Button button) => game.Tap(game.Session.Canvas.CanvasToScreen(RectTransform.On(button.SceneObject).Rect.Center));

    /// <summary>A key pressed and released between two frames, then that frame.</summary>
    private void Press(object key)
    {
        // Both calls come before the frame, so the game has to notice a key that is already up
        // again when the frame runs.
        var keys = game.Session.Keys;
        if (key is Key k)
        {
            keys.Press(k);
            keys.Release(k);
        }
        else
        {
            // Anything that is not a Key has to be a PadButton, or this cast throws.
            keys.Press((PadButton)key);
            keys.Release((PadButton)key);
        }
        game.Frames(1);
    }

    private void ToFirstLevel()
    {
        Click(game.GameManager.GDPRAcceptButton);
        game.RunUntil(() => game.ActiveLevel is not null, 5f, "the first level arrives");
        game.Seconds(1f);
    }

    private void StartPlay()
    {
        ToFirstLevel();
        // The first tap only starts the level and costs no ammo, so the count is still AmmoDefault
        // when StartPlay returns.
        game.Tap(Finger.Home);
        Assert.True(game.ActiveLevel!.isStarted);
    }

    [Fact]
    public void PausingHoldsABallInFlightAndTheLevelsClocksAndResumingGoesOnFromThere()
    {
        StartPlay();
        // This second tap is the one that fires, and the Single below relies on exactly one ball
        // being in flight.
        game.Tap(Finger.Home);
        game.Frames(10);
        var ball = game.World.FindFirst<CannonController>()!.bullets.Single().GetComponent<RigidBody2D>()!;
        var (position, velocity, clock) = (ball.Position, ball.Velocity, game.World.Time.GameTime);

        Click(HudPause);
        // Read again after the click, because the ball may fly on until the pause takes hold. This
        // reading must then stay exactly the same for three seconds, while the earlier one only
        // limits the drift to one unit.
        var paused = (ball.Position, ball.Velocity, game.World.Time.GameTime);
        // A click at once, while the panel is only beginning to fade in, fires nothing either.
        game.Tap(Finger.Home);
        game.Seconds(3f);

        Assert.True(Pause.IsPaused);
        Assert.True(game.World.Paused);
        Assert.Equal(paused, (ball.Position, ball.Velocity, game.World.Time.GameTime));
        Assert.InRange(Vector2.Distance(paused.Position, position), 0f, 1f);
        Assert.Equal("LEVEL 1", Pause.LevelText.Text);
        Assert.True(Pause.UiButton_Restart.Interactable);
        Assert.True(Pause.UiButton_Levels.Interactable);
        // The panel covers the level: a click on it fires nothing.
        game.Tap(Finger.Home);
        // The shot before the pause leaves AmmoDefault - 1; had the two taps during the pause
        // fired as well, it would be AmmoDefault - 3.
        Assert.Equal(game.ActiveLevel!.AmmoDefault - 1, game.ActiveLevel.Ammo.Value);

        Click(Pause.UiButton_Resume);
        game.Frames(5);

        Assert.False(Pause.IsPaused);
        Assert.False(game.World.Paused);
        Assert.NotEqual(paused.Position, ball.Position);
        Assert.True(game.World.Time.GameTime > clock);
    }

    [Fact]
    public void RestartingFromThePanelResumesAndPlaysTheLevelAgainFromItsStart()
    {
        StartPlay();
        game.Tap(Finger.Home);
        var first = game.ActiveLevel!;
        Click(HudPause);
        game.Seconds(0.5f);

        Click(Pause.UiButton_Restart);
        // The old level is started too, so without the comparison with first this wait would end
        // at once. The new level has to reach isStarted by itself, as no tap follows the restart.
        game.RunUntil(() => game.ActiveLevel is { isStarted: true } level && level != first, 5f, "the level is played again");

        Assert.False(game.World.Paused);
        Assert.False(Pause.IsPaused);
        // The shot fired before the pause had left one less than AmmoDefault, so a full count
        // shows that the ammo was not carried over.
        Assert.Equal(game.ActiveLevel!.AmmoDefault, game.ActiveLevel.Ammo.Value);
    }

    [Fact]
    public void UnderTheMenuThereIsNothingToRestartAndBeforeTheConsentNothingPauses()
    {
        // Called directly, with the consent not yet given and no level asked for: the call has to
        // leave both the panel and the world as they were.
        Pause.Pause();
        Assert.False(Pause.IsPaused);
        Assert.False(game.World.Paused);

        ToFirstLevel();
        // The level is loaded now but not started, which is enough to pause and to name the level,
        // but not to restart it.
        Pause.Pause();

        Assert.True(Pause.IsPaused);
        Assert.False(Pause.UiButton_Restart.Interactable);
        Assert.Equal("LEVEL 1", Pause.LevelText.Text);
    }

    [Fact]
    public void QuitAsksTheWindowToCloseAsItsCloseButtonDoes()
    {
        ToFirstLevel();
        Pause.Pause();
        game.Seconds(0.5f);

        Click(Pause.UiButton_Quit);

        Assert.True(game.Session.Window.QuitRequested);
    }

    /// <summary>
    /// The pairs are typed as object because they mix two enums, which Press tells apart. The last
    /// two pairs show that either keyboard key undoes a pause made by the other.
    /// </summary>
    public static TheoryData<object, object> PauseAndResumeKeys => new()
    {
        { Key.Escape, Key.Escape },
        { Key.P, Key.P },
        { PadButton.Start, PadButton.Start },
        { Key.Escape, Key.P },
        { Key.P, Key.Escape },
    };

    [Theory]
    [MemberData(nameof(PauseAndResumeKeys))]
    public void AKeyPausesAndAKeyResumesAndWhilePausedTheLevelTakesNoKey(object pauseKey, object resumeKey)
    {
        StartPlay();
        var level = game.ActiveLevel!;

        Press(pauseKey);
        Assert.True(Pause.IsPaused);
        // At once, while the panel is only beginning to fade in: the fire key and a held aim key do nothing.
        var barrel = game.World.FindFirst<CannonController>()!.Gun!.Rotation;
        game.Session.Keys.Press(Key.Left);
        Press(Key.Space);
        game.Seconds(0.5f);
        // Released before the resume, so that a key still held cannot turn the barrel once play
        // goes on.
        game.Session.Keys.Release(Key.Left);
        Assert.Equal(level.AmmoDefault, level.Ammo.Value);
        Assert.Equal(barrel, game.World.FindFirst<CannonController>()!.Gun!.Rotation);

        Press(resumeKey);
        Assert.False(Pause.IsPaused);
        Assert.False(game.World.Paused);
        Press(Key.Space);
        // Exactly one shot is gone, so the Space pressed during the pause was dropped and not kept
        // for the resume.
        Assert.Equal(level.AmmoDefault - 1, level.Ammo.Value);
    }

    [Theory]
    [InlineData("the window loses the focus")]
    [InlineData("the window is minimised")]
    public void TheWindowGoingOutOfSightPausesAndComingBackDoesNotResume(string what)
    {
        StartPlay();
        var window = game.Session.Window;
        // A null here marks the minimise case, and both branches below test it, so the property
        // that was changed is also the one put back.
        var lost = what.Contains("focus") ? window.Focused : null;

        if (lost is not null)
            lost.Value = false;
        else
            window.Minimised.Value = true;
        game.Frames(1);
        Assert.True(Pause.IsPaused, what);

        if (lost is not null)
            lost.Value = true;
        else
            window.Minimised.Value = false;
        game.Seconds(0.5f);
        Assert.True(Pause.IsPaused, "the player resumes");
    }

    [Fact]
    public void EscClosesTheSettingsBackToThePausePanelWithTheFocusOnItsSettingsButtonAndThenResumes()
    {
        StartPlay();
        Press(Key.Escape);
        game.Seconds(0.4f);
        // Found by its path under the panel's content, so renaming the card or the button breaks
        // this lookup.
        var settingsButton = Pause.Content.Transform.Find("Card/UiButton_Settings")!.SceneObject.GetComponent<Button>()!;
        var focus = game.Session.Focus;
        // The first key brings the focus out on resume; the next ones move it, past restart and the level select.
        Press(Key.Down);
        Assert.Same(Pause.UiButton_Resume, focus.Focused);
        Press(Key.Down);
        Press(Key.Down);
        Assert.Same(Pause.UiButton_Levels, focus.Focused);
        Press(Key.Down);
        Assert.Same(settingsButton, focus.Focused);
        Press(Key.Enter);
        game.Seconds(0.4f);
        Assert.True(Pause.Settings.IsOpen);

        // With two panels open, one Escape may close only the upper one; the pause has to outlast
        // it until the next Escape.
        Press(Key.Escape);
        game.Frames(1);

        Assert.False(Pause.Settings.IsOpen);
        Assert.True(Pause.IsPaused);
        Assert.Same(settingsButton, focus.Focused);

        Press(Key.Escape);
        Assert.False(Pause.IsPaused);
    }
}
