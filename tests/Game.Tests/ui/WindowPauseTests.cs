using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Physics2D;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using Runtime.Types;
using Xunit.Abstractions;
using RaylibApi = Raylib_cs.Raylib;

namespace UI.Tests;

/// <summary>
/// Pause and settings in a real window, played with the real keyboard and mouse through xdotool: Esc pauses a ball
/// in flight while the window runs on, Esc again resumes; another window taking the focus, and minimising, pause;
/// and a session that changes every setting leaves the player record with its six keys. The pictures go to the
/// folder named by SHATTERBALL_SCREENSHOTS when it is set. Needs an X display and xdotool; without them the tests
/// are skipped.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPauseTests(ITestOutputHelper output)
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly string[] RecordKeys =
        ["LastCompletedLevel", "RulesAccepted", "EnableVibro", "level_1_tutor_required", "level_2_tutor_required", "level_3_tutor_required"];

    /// <summary>The game in a window, the consent accepted with a click, the first level started with Space.</summary>
    private static (WindowedGame Game, XdotoolFinger Finger, string Title) Playing()
    {
        XdotoolFinger.SkipUnlessUsable(Width, Height);
        var title = $"Shatterball pause {Environment.ProcessId}";
        var game = new WindowedGame(new WindowOptions(Width, Height, title, FrameRate: 0));
        game.Host.Input.Attach(game.World);
        var finger = XdotoolFinger.Attach(title, game.Frames, game.Session.Canvas, Height);
        game.Seconds(1f);
        finger.Click(FingerMoves.DesignOf(game.World, game.Game.GDPRAcceptButton.SceneObject));
        game.RunUntil(() => game.Game.levelManager.ActiveLevel.Value is not null, 5f, "the first level arrives");
        game.Seconds(1f);
        finger.Key("space");
        Assert.True(game.Game.levelManager.ActiveLevel.Value!.isStarted);
        return (game, finger, title);
    }

    private static UiScreenPause PauseOf(WindowedGame game) =>
        game.World.Scenes.Loaded[0].Objects.Select(o => o.GetComponent<UiScreenPause>()).Single(p => p is not null)!;

    /// <summary>The colour of a point of the design frame in a picture of the window (origin top left).</summary>
    private static (byte R, byte G, byte B) PixelAt((Raylib_cs.Image Image, Rect Viewport) photo, Vector2 design)
    {
        var scale = photo.Viewport.Height / Letterbox.DesignHeight;
        var x = (int)(photo.Viewport.X + design.X * scale);
        var y = photo.Image.Height - 1 - (int)(photo.Viewport.Y + design.Y * scale);
        var color = RaylibApi.GetImageColor(photo.Image, x, y);
        return (color.R, color.G, color.B);
    }

    [SkippableFact]
    public void Esc_pauses_a_ball_in_flight_under_the_panel_while_the_window_runs_on_and_Esc_again_resumes()
    {
        var (game, finger, _) = Playing();
        using var _ = game;
        finger.Key("space");
        game.Frames(8);
        var ball = FingerMoves.Cannon(game.World).bullets.Single().GetComponent<RigidBody2D>()!;
        var pause = PauseOf(game);

        finger.Key("Escape");
        var held = (ball.Position, ball.Velocity, game.World.Time.GameTime);
        var (frame, realTime) = (game.World.Time.FrameCount, game.World.Time.RealTime);
        game.Seconds(1f);

        Assert.True(pause.IsPaused);
        Assert.False(RaylibApi.WindowShouldClose());
        Assert.Equal(held, (ball.Position, ball.Velocity, game.World.Time.GameTime));
        Assert.True(game.World.Time.FrameCount >= frame + 60 && game.World.Time.RealTime > realTime + 0.9f, "the window runs on");
        var photo = game.Photograph("pause_panel");
        try
        {
            var card = RectTransform.On(pause.Content.Transform.Find("Card")!.SceneObject).Rect;
            var white = PixelAt(photo, new Vector2(card.Center.X, card.Max.Y - 30f));
            var dimmed = PixelAt(photo, new Vector2(540f, card.Min.Y - 100f));
            output.WriteLine($"card {white}, dimmed level {dimmed}");
            Assert.True(white is { R: > 245, G: > 245, B: > 245 }, "the card is white");
            Assert.True(dimmed.R + dimmed.G + dimmed.B < white.R + white.G + white.B - 150, "the level lies dimmed under the panel");
        }
        finally
        {
            RaylibApi.UnloadImage(photo.Image);
        }

        // The keys show their focus: a ring round the button they would press. The first brings it out on resume.
        finger.Key("Down");
        finger.Key("Down");
        game.Seconds(0.3f);
        var ring = game.World.FindFirst<FocusRing>()!;
        Assert.Same(pause.UiButton_Restart, ring.Ringed);
        RaylibApi.UnloadImage(game.Photograph("pause_focus_ring").Image);

        finger.Key("Escape");
        game.Frames(5);

        Assert.False(pause.IsPaused);
        Assert.False(game.World.Paused);
        Assert.NotEqual(held.Position, ball.Position);
        Assert.Empty(game.Errors);
    }

    [SkippableTheory]
    [InlineData("another window takes the focus")]
    [InlineData("the window is minimised")]
    public void The_window_going_out_of_sight_pauses_the_game(string what)
    {
        var (game, finger, title) = Playing();
        using var _ = game;
        var pause = PauseOf(game);
        Assert.False(pause.IsPaused);

        if (what.Contains("focus"))
        {
            using var other = X11Window.OpenOther($"Another program {Environment.ProcessId}");
            other.Focus();
            game.RunUntil(() => pause.IsPaused, 2f, what + " pauses");
        }
        else
        {
            // Minimised, the window waits for its restore; the user comes back from another thread.
            game.X11.Minimise();
            var restore = new Thread(() =>
            {
                Thread.Sleep(500);
                using var user = X11Window.Find(title);
                user.Restore();
            });
            restore.Start();
            game.Frames(3);
            restore.Join();
            game.RunUntil(() => pause.IsPaused, 2f, what + " pauses");
        }

        Assert.True(game.World.Paused);
        finger.Key("Escape");
        Assert.False(pause.IsPaused);
        Assert.Empty(game.Errors);
    }

    [SkippableFact]
    public void A_session_that_changes_every_setting_leaves_the_player_record_with_exactly_its_six_keys()
    {
        var (game, finger, _) = Playing();
        using var _ = game;
        var pause = PauseOf(game);
        // The first key brings the focus out on resume; then down past restart and the level select.
        finger.Key("Escape");
        finger.Key("Down");
        finger.Key("Down");
        finger.Key("Down");
        finger.Key("Down");
        finger.Key("Return");
        game.Seconds(0.5f);
        Assert.True(pause.Settings.IsOpen);
        RaylibApi.UnloadImage(game.Photograph("settings_panel").Image);

        var rows = game.World.Scenes.Loaded[0].Objects.SelectMany(o => o.Components).ToList();
        void Click(Button button) => finger.Click(FingerMoves.DesignOf(game.World, button.SceneObject));
        foreach (var volume in rows.OfType<VolumeRow>())
        {
            Click(volume.UiButton_Down);
            Click(volume.UiButton_Down);
        }
        // Full screen last: the window then fills the screen, and the clicks are aimed for its first size.
        foreach (var row in rows.OfType<SwitchRow>().OrderBy(row => row.Setting == SwitchSetting.FullScreen))
            Click(row.UiButton_Switch);
        game.Seconds(0.5f);
        RaylibApi.UnloadImage(game.Photograph("settings_changed").Image);
        var player = game.Game.SettingsManager.Settings;
        Assert.Equal((0.8f, 0.8f, 0.5f), (player.MasterVolume.Value, player.EffectsVolume.Value, player.MusicVolume.Value));
        Assert.True(player.FullScreen.Value && player.AimAssist.Value);
        Assert.False(game.Game.DataManager.Data.EnableVibro);
        // F11 takes the window out of full screen again, for the tests after this one; that too is a change, and saved.
        finger.Key("F11");
        game.Frames(5);
        Assert.False(player.FullScreen.Value);

        // Out by the pause panel's quit: Esc closes the settings, Shift+Tab goes round from resume to quit.
        finger.Key("Escape");
        finger.Key("shift+Tab");
        finger.Key("Return");
        Assert.True(game.Session.Window.QuitRequested);
        game.Session.Dispose();

        var stored = new PreferencesStore(game.DataFolder, new EngineLog());
        var record = JsonDocument.Parse(stored.GetString(DataManager.PlayerDataKey)).RootElement;
        Assert.Equal(RecordKeys, record.EnumerateObject().Select(p => p.Name));
        Assert.False(record.GetProperty("EnableVibro").GetBoolean());
        var settingsText = stored.GetString(SettingsManager.SettingsKey);
        output.WriteLine(settingsText);
        Assert.Equal(player.ToJson(), settingsText);
        Assert.Empty(game.Errors);
    }
}
