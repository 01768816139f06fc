using System.Numerics;
using Engine.Raylib;
using Engine.Rendering;
using R3;
using Runtime.Gameplay.Controllers;
using Xunit.Abstractions;
using RaylibApi = Raylib_cs.Raylib;

namespace UI.Tests;

/// <summary>
/// The shipped game in a real window, played with the real mouse and keyboard through xdotool: instant clicks (the
/// press and the release between two frames, as a touchpad's tap sends them) on the consent button, the level, the
/// stars panel and the restart button; two clicks within one frame; Space, R, Esc, and ←/→ held, photographed
/// before and after; and the window minimised and restored. The pictures go to the folder named by SHATTERBALL_SCREENSHOTS when it is set. Needs an X
/// display and xdotool; without them the test is skipped.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests(ITestOutputHelper output)
{
    private const int Width = 540;
    private const int Height = 960;

    [SkippableFact]
    public void Instant_clicks_keys_and_held_arrows_play_the_first_level_in_the_window()
    {
        XdotoolFinger.SkipUnlessUsable(Width, Height);
        float miss;
        using (var planner = new ShotPlanner(levelIndex: 0))
            miss = planner.Miss();
        var title = $"Shatterball input {Environment.ProcessId}";
        using var game = new WindowedGame(new WindowOptions(Width, Height, title, FrameRate: 0));
        game.Host.Input.Attach(game.World);
        Assert.True(game.Host.Input.ReadsEveryClick, "the window's mouse events are hooked on this platform");
        var finger = XdotoolFinger.Attach(title, game.Frames, game.Session.Canvas, Height);
        var world = game.World;
        game.Seconds(1f);
        LevelController Level() => game.Game.levelManager.ActiveLevel.Value!;
        bool Afresh(LevelController old) => game.Game.levelManager.ActiveLevel.Value is { isStarted: true } level && level != old && !game.Session.Canvas.IsViewCovered;
        var screen = () => game.Game.uiManager.ScreenGame.Value!;

        finger.Click(FingerMoves.DesignOf(world, game.Game.GDPRAcceptButton.SceneObject));
        game.RunUntil(() => game.Game.levelManager.ActiveLevel.Value is not null, 5f, "the first level arrives after an instant click on the accept button");
        Assert.True(game.Game.dataManager.Data.RulesAccepted);
        game.Seconds(0.5f);

        finger.Click(FingerMoves.DesignOf(world, FingerMoves.Home));
        Assert.True(Level().isStarted, "an instant click on the level starts it");
        game.Seconds(0.6f);
        var cannon = FingerMoves.Cannon(world);
        Assert.Empty(cannon.bullets);

        finger.Click(FingerMoves.DesignOf(world, screen().TopStarsPanel.SceneObject));
        Assert.Empty(cannon.bullets);

        FingerMoves.Aim(world, finger, cannon, miss);
        finger.Click(FingerMoves.DesignOf(world, FingerMoves.Home));
        Assert.Single(cannon.bullets);
        finger.Key("space");
        Assert.Equal(2, cannon.bullets.Count);
        Assert.Equal(Level().AmmoDefault - 2, Level().Ammo.Value);

        game.Seconds(1.5f);
        var before = game.Photograph("01_before_arrows");
        var start = Barrel(cannon);
        finger.Hold("Left", 30);
        var left = game.Photograph("02_after_left");
        var afterLeft = Barrel(cannon);
        finger.Hold("Right", 60);
        var right = game.Photograph("03_after_right");
        var afterRight = Barrel(cannon);
        var muzzle = WindowPixel(world, cannon.AimPoint!.Transform.Position);
        try
        {
            output.WriteLine($"barrel {start}°, after ← {afterLeft}°, after → {afterRight}°; muzzle at {muzzle}");
            Assert.InRange(afterLeft - start, 8f, 25f);
            Assert.InRange(afterLeft - afterRight, 20f, 50f);
            Assert.True(ChangedAround(before.Image, left.Image, muzzle) > 100, "the picture of the barrel turned left");
            Assert.True(ChangedAround(left.Image, right.Image, muzzle) > 100, "the picture of the barrel turned right");
        }
        finally
        {
            RaylibApi.UnloadImage(before.Image);
            RaylibApi.UnloadImage(left.Image);
            RaylibApi.UnloadImage(right.Image);
        }

        // Esc pauses and Esc again resumes (the pause panel's own window test looks closer).
        finger.Key("Escape");
        game.Frames(5);
        Assert.False(RaylibApi.WindowShouldClose(), "Esc does not close the window");
        Assert.True(world.Paused, "Esc pauses");
        finger.Key("Escape");
        game.Frames(5);
        Assert.False(world.Paused, "Esc again resumes");

        var first = Level();
        finger.Click(FingerMoves.DesignOf(world, screen().UiButton_RestartButton.SceneObject));
        game.RunUntil(() => Afresh(first), 6f, "an instant click on the restart button restarts the level");
        cannon = FingerMoves.Cannon(world);
        Assert.Equal(Level().AmmoDefault, Level().Ammo.Value);

        FingerMoves.Aim(world, finger, cannon, miss);
        finger.Click(FingerMoves.DesignOf(world, FingerMoves.Home), count: 2);
        Assert.Equal(2, cannon.bullets.Count);

        var second = Level();
        finger.Key("r");
        game.RunUntil(() => Afresh(second), 6f, "R restarts the level");
        Assert.Empty(FingerMoves.Cannon(world).bullets);

        // Minimised, the window goes on with its frames, so the game hears of it, and of the restore.
        var gameWindow = world.Require<Engine.Services.GameWindow>();
        var minimised = new List<bool>();
        using var watch = gameWindow.Minimised.Subscribe(value => minimised.Add(value));
        game.X11.Minimise();
        game.Frames(3);
        Assert.True(gameWindow.Minimised.Value, "the game hears that the window is minimised");
        game.X11.Restore();
        game.Frames(3);
        Assert.Equal([false, true, false], minimised);
        Assert.Empty(game.Errors);
    }

    private static float Barrel(CannonController cannon) => Engine.Core.Rotation.ZDegrees(cannon.Gun!.Rotation);

    /// <summary>A world point as a pixel of the window's picture (origin top left).</summary>
    private static Vector2 WindowPixel(Engine.Core.World world, Vector3 point)
    {
        var screen = Camera.MainIn(world)!.WorldToScreenPoint(point);
        return new Vector2(screen.X, Height - screen.Y);
    }

    /// <summary>How many pixels differ between two pictures within 60 pixels of a point.</summary>
    private static int ChangedAround(Raylib_cs.Image a, Raylib_cs.Image b, Vector2 at)
    {
        var changed = 0;
        for (var y = (int)at.Y - 60; y <= (int)at.Y + 60; y++)
        {
            for (var x = (int)at.X - 60; x <= (int)at.X + 60; x++)
            {
                if (x < 0 || y < 0 || x >= a.Width || y >= a.Height)
                    continue;
                var (p, q) = (RaylibApi.GetImageColor(a, x, y), RaylibApi.GetImageColor(b, x, y));
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                    changed++;
            }
        }
        return changed;
    }
}
