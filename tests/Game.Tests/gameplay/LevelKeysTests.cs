/*
 * Drives a headless game through key presses and pointer clicks, and checks when the level starts,
 * when the cannon fires, how the barrel turns and which screen takes the input. The tests share
 * the LevelPlayer field, which xUnit builds anew for each test and whose constructor returns once
 * the first level is active. Each input is followed by stepped frames, because the game advances
 * only when a test steps it. The two menu tests leave out StartPlay, so that the key itself has to
 * start the level.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Runtime.Managers;

namespace Runtime.Gameplay.Tests;

/// <summary>The shipped game headless, played with keys, and clicked on its display's panels.</summary>
public sealed class LevelKeysTests : IDisposable
{
    private readonly LevelPlayer player = new();

    private KeyInput Keys => player.Game.Session.Keys;

    private UI.UiScreenGame Screen => GameManager.Instance.uiManager.ScreenGame.Value!;

    public void Dispose() => player.Dispose();

    private void Tap(Key key)
    {
        // Both calls come before the one frame, so that frame must still count a key that is
        // already up again.
        Keys.Press(key);
        Keys.Release(key);
        player.Game.Frames(1);
    }

    [Fact]
    public void On_the_menu_Space_starts_the_level_without_firing_and_then_fires_one_ball_a_press()
    {
        Tap(Key.Space);
        Assert.True(player.Level.isStarted);
        Assert.Empty(player.Cannon.bullets);

        player.Game.Seconds(0.3f);
        Tap(Key.Space);
        Tap(Key.Enter);
        Assert.Equal(2, player.Cannon.bullets.Count);
        Assert.Equal(player.Level.AmmoDefault - 2, player.Level.Ammo.Value);
    }

    [Fact]
    public void On_the_menu_an_aim_key_starts_the_level_and_turns_the_barrel()
    {
        var before = player.BarrelDegrees;
        // The key stays down over 20 frames, so the one press both starts the level and goes on
        // turning the barrel; left raises the angle.
        Keys.Press(Key.Left);
        player.Game.Frames(20);
        Keys.Release(Key.Left);

        Assert.True(player.Level.isStarted);
        Assert.True(player.BarrelDegrees > before + 5f, $"the barrel went from {before}° to {player.BarrelDegrees}°");
    }

    [Fact]
    public void R_restarts_the_level_through_the_restart_button_and_is_nothing_while_the_curtain_covers_it()
    {
        player.StartPlay();
        player.Tap();
        // Level looks up the active level at each read, so the old one is kept here to tell the
        // new one from it.
        var first = player.Level;
        var curtain = GameManager.Instance.uiManager.ScreenCommon.Value!.UiElement_Fade;

        Tap(Key.R);
        player.Game.Seconds(0.5f);
        Assert.True(curtain.Color.A > 0.3f, "the curtain fades in as for the restart button");
        Tap(Key.R);

        // The old level is started too; without the comparison this wait would end at once.
        player.Game.RunUntil(() => player.Game.ActiveLevel is { isStarted: true } level && level != first, 5f, "the level again, afresh");
        // Gives a second restart, had the covered key press caused one, time to show up as a
        // covered view.
        player.Game.Seconds(1.5f);
        Assert.Equal(player.Level.AmmoDefault, player.Level.Ammo.Value);
        Assert.Empty(player.Cannon.bullets);
        Assert.False(player.Game.Session.Canvas.IsViewCovered, "one restart, not a second one behind the curtain");
    }

    [Theory]
    [InlineData(nameof(UI.UiScreenGame.TopStarsPanel))]
    [InlineData(nameof(UI.UiScreenGame.CannonCounter))]
    public void A_click_on_a_panel_of_the_display_fires_nothing(string panel)
    {
        player.StartPlay();
        var rect = panel == nameof(UI.UiScreenGame.TopStarsPanel)
            ? RectTransform.On(Screen.TopStarsPanel.SceneObject).Rect
            : Screen.CannonCounter.Rect;
        var session = player.Game.Session;
        var ammo = player.Level.Ammo.Value;

        // Tries the centre and two opposite corners, 6 canvas units inside, so the panel has to
        // block clicks near its edges as well.
        foreach (var point in new[] { rect.Center, rect.Min + new Vector2(6f, 6f), rect.Max - new Vector2(6f, 6f) })
        {
            player.Game.Pointer.Press(session.Canvas.CanvasToScreen(point));
            player.Game.Pointer.Release();
            player.Game.Frames(1);
        }

        Assert.Empty(player.Cannon.bullets);
        Assert.Equal(ammo, player.Level.Ammo.Value);
        // A tap on the open level still fires, so it was the panels that held back the earlier
        // clicks and not a cannon unable to shoot.
        player.Tap();
        Assert.Single(player.Cannon.bullets);
    }

    [Fact]
    public void While_the_failure_panel_covers_the_level_the_keys_press_its_button_and_fire_nothing()
    {
        player.StartPlay();
        // Almost level to the right, since 0 points up and negative turns right; the balls miss
        // and the level fails.
        player.AimAt(-88f);
        for (var shot = 0; shot < 3; shot++)
        {
            Tap(Key.Space);
            player.Game.Seconds(0.3f);
        }
        Assert.Equal(3, player.Cannon.bullets.Count);
        player.Game.RunUntil(() => Screen.FaildeScreen.ActiveSelf, 8f, "the failure panel");
        player.Game.Seconds(1f);
        var failed = player.Level;
        var barrel = player.BarrelDegrees;

        Keys.Press(Key.Left);
        player.Game.Frames(10);
        Keys.Release(Key.Left);
        // Exact equality holds because the barrel must not move at all; the arrow key leaves the
        // focus on the retry button instead.
        Assert.Equal(barrel, player.BarrelDegrees);
        Assert.Same(Screen.UiButton_RetryButton, player.Game.Session.Focus.Focused);

        Tap(Key.Enter);
        player.Game.RunUntil(() => player.Game.ActiveLevel is { isStarted: true } level && level != failed, 5f, "the level again");
        Assert.Equal(player.Level.AmmoDefault, player.Level.Ammo.Value);
    }
}
