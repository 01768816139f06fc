/*
 * Plays the level select, the "Show me" demonstration and the ending from stored progress, so
 * neither test has to win its way there. Each test opens its own game window with a prepared
 * player record, attaches the input and then the finger, and alternates clicks with stretches of
 * game time. The checks read the live game objects, while the pictures pass through one helper
 * that also frees them. Level ids count from zero while tiles, labels and content names count from
 * one, so level 5 is Id 4 and "level_05".
 */
using Engine.Raylib;
using Engine.UI;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using Runtime.Oracle;
using Xunit.Abstractions;
using RaylibApi = Raylib_cs.Raylib;

namespace UI.Tests;

/// <summary>
/// The level select, "Show me" and the ending in a real window, played with the real mouse through xdotool, and
/// photographed: the select with its stars, "Show me" in the middle of its play, the ending card. The pictures go to
/// the folder named by SHATTERBALL_SCREENSHOTS when it is set. Needs an X display and xdotool; without them the test is
/// skipped.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowLevelsTests(ITestOutputHelper output)
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// LastCompletedLevel is a zero-based id: 3 means level 4 is done, so level 5 (Id 4) waits
    /// under the menu. The ending test replaces the exact text of this first pair, so its spacing
    /// matters.
    /// </summary>
    private const string Record =
        """{"LastCompletedLevel":3,"RulesAccepted":true,"EnableVibro":true,"level_1_tutor_required":false,"level_2_tutor_required":false,"level_3_tutor_required":false}""";

    /// <summary>
    /// Four levels are completed, so the tile of level 5 is open and that of level 10 is still
    /// locked; the select test clicks both.
    /// </summary>
    private const string Progress =
        """{"Levels":{"level_01":{"Stars":3,"Completed":true},"level_02":{"Stars":2,"Completed":true},"level_03":{"Stars":3,"Completed":true},"level_04":{"Stars":1,"Completed":true}}}""";

    [SkippableFact]
    public void From_the_menu_the_select_plays_level_5_and_after_two_failures_Show_me_plays_it_and_gives_it_back()
    {
        XdotoolFinger.SkipUnlessUsable(Width, Height);
        float miss;
        // The missing angle is worked out in a planner that is disposed before the game window
        // opens; both failures below use it.
        using (var planner = new ShotPlanner(levelIndex: 4))
            miss = planner.Miss();
        var title = $"Shatterball levels {Environment.ProcessId}";
        using var game = new WindowedGame(new WindowOptions(Width, Height, title, FrameRate: 0),
            stored: new Dictionary<string, string> { [DataManager.PlayerDataKey] = Record, [ProgressManager.ProgressKey] = Progress });
        game.Host.Input.Attach(game.World);
        var finger = XdotoolFinger.Attach(title, game.Frames, game.Session.Canvas, Height);
        var world = game.World;
        // Read afresh at each call, because a retry and "Show me" each put a new controller in
        // place. The null-forgiving mark holds only once a level has arrived, hence the wait below
        // before the first call.
        LevelController Level() => game.Game.levelManager.ActiveLevel.Value!;
        var screen = game.Game.uiManager.ScreenGame.Value!;
        var select = world.FindFirst<UiScreenLevels>()!;
        game.RunUntil(() => game.Game.levelManager.ActiveLevel.Value is not null, 10f, "the level after the last completed one waits under the menu");
        game.Seconds(0.5f);
        var waiting = Level();
        Assert.Equal(4, waiting.Id);

        finger.Click(FingerMoves.DesignOf(world, game.Game.uiManager.ScreenMenu.Value!.Content.Transform.Find("UiButton_Levels")!.SceneObject));
        game.Seconds(0.6f);
        Assert.True(select.IsOpen);
        Keep(game.Photograph("levels_01_select_with_stars"));

        // A locked level does nothing; an open one is played.
        finger.Click(FingerMoves.DesignOf(world, select.Tiles[9].SceneObject));
        game.Seconds(0.3f);
        Assert.True(select.IsOpen);
        finger.Click(FingerMoves.DesignOf(world, select.Tiles[4].SceneObject));
        Assert.False(select.IsOpen);
        // The tile starts the very level that waited under the menu, rather than loading another
        // copy of level 5.
        Assert.Same(waiting, Level());
        Assert.True(waiting.isStarted, "level 5, which waited under the menu, plays");
        game.Seconds(0.5f);

        var cannon = FingerMoves.Cannon(world);
        // Both failures are needed: after the first the "Show me" button must still be hidden,
        // after the second it must be there.
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            FingerMoves.Aim(world, finger, cannon, miss);
            // Spends every ball at the missing angle; the loop ends only because each tap lowers
            // Ammo.
            while (Level().Ammo.Value > 0)
            {
                FingerMoves.TapLevel(world, finger);
                game.Seconds(0.4f);
            }
            game.RunUntil(() => screen.FaildeScreen.ActiveSelf, 20f, $"failure {attempt}");
            game.Seconds(0.6f);
            Assert.Equal(attempt >= 2, screen.UiButton_ShowMe!.SceneObject.ActiveInHierarchy);
            // Leaves the second failure panel open for the picture and for the click on "Show me";
            // a retry here would close it.
            if (attempt == 2)
                break;
            var failed = Level();
            finger.Click(FingerMoves.DesignOf(world, screen.UiButton_RetryButton.SceneObject));
            // All three conditions count: a started level, not the failed instance, and no curtain
            // left over the view to catch the next taps.
            game.RunUntil(() => Level() is { isStarted: true } level && level != failed && !game.Session.Canvas.IsViewCovered, 5f, "level 5 again");
            // The retried level has its own cannon, so the one found before must not be aimed
            // again.
            cannon = FingerMoves.Cannon(world);
        }
        Keep(game.Photograph("levels_02_failure_offers_show_me"));

        var secondFailure = Level();
        finger.Click(FingerMoves.DesignOf(world, screen.UiButton_ShowMe!.SceneObject));
        game.RunUntil(() => Level() is { IsDemonstration: true, isStarted: true } level && level != secondFailure, 5f, "level 5 plays itself");
        var shown = Level();
        var ghost = world.FindFirst<GhostPointer>()!;
        game.RunUntil(() => ghost.Ring.SceneObject.ActiveInHierarchy, 20f, "the ghost pointer fires the first shot");
        game.Seconds(0.1f);
        Keep(game.Photograph("levels_03_show_me_mid_play"));
        // A click of the player's meanwhile fires nothing: the balls are the solution's.
        finger.Click(FingerMoves.DesignOf(world, FingerMoves.Home));
        // Watches the saved demonstration, not Level(), which moves on to the player's copy once
        // the showing is over.
        game.RunUntil(() => shown.IsCompleted, 60f, "the solution wins level 5");
        var solution = Recording.Read(game.Session.Content, Recording.SolutionPath("level_05"));
        // One ball for each recorded shot: had the player's click fired too, the cannon would hold
        // one more.
        Assert.Equal(solution.Shots.Count, FingerMoves.Cannon(world).bullets.Count);
        game.RunUntil(() => Level() is { isStarted: true, IsDemonstration: false } level && level != shown, 6f, "level 5 comes back for the player");
        Assert.Equal(4, Level().Id);
        Assert.False(Level().TouchController.IsLocked);
        // Still 3: the win of the demonstration is not credited to the player, or this would be 4.
        Assert.Equal(3, game.Game.dataManager.Data.LastCompletedLevel);
        Assert.Empty(game.Errors);
        output.WriteLine($"level 5 was shown winning with {shown.StarsCollected} stars, then given back");
    }

    /// <summary>
    /// Starts with only the last level left to play and follows it through completion and the
    /// ending card, back to the first level.
    /// </summary>
    [SkippableFact]
    public void Completing_the_last_level_shows_the_ending_card()
    {
        XdotoolFinger.SkipUnlessUsable(Width, Height);
        var title = $"Shatterball ending {Environment.ProcessId}";
        using var game = new WindowedGame(new WindowOptions(Width, Height, title, FrameRate: 0),
            stored: new Dictionary<string, string> { [DataManager.PlayerDataKey] = Record.Replace("\"LastCompletedLevel\":3", "\"LastCompletedLevel\":22"), [ProgressManager.ProgressKey] = Progress });
        game.Host.Input.Attach(game.World);
        var finger = XdotoolFinger.Attach(title, game.Frames, game.Session.Canvas, Height);
        var world = game.World;
        var screen = game.Game.uiManager.ScreenGame.Value!;
        game.RunUntil(() => game.Game.levelManager.ActiveLevel.Value is not null, 10f, "the last level waits under the menu");
        game.Seconds(0.5f);
        FingerMoves.TapLevel(world, finger);
        // Crushing the bottles directly completes the level without aiming, so this test needs no
        // planned shots.
        foreach (var bottle in world.FindAll<BottleController>())
            bottle.Crush();
        game.RunUntil(() => screen.CompletedScreen.ActiveSelf, 3f, "the last level is completed");
        game.Seconds(0.6f);

        finger.Click(FingerMoves.DesignOf(world, screen.UiButton_NextLevelButton.SceneObject));
        game.Seconds(0.8f);
        Assert.True(screen.Ending!.IsShown);
        Keep(game.Photograph("levels_04_ending_card"));

        finger.Click(FingerMoves.DesignOf(world, screen.Ending.UiButton_Continue.SceneObject));
        // Id 0 is level 1: Continue leads round to the start, with the level already playing.
        game.RunUntil(() => game.Game.levelManager.ActiveLevel.Value is { Id: 0, isStarted: true }, 5f, "the first level after the ending");
        Assert.Empty(game.Errors);
    }

    /// <summary>A picture of the game, not of an empty window: many colours.</summary>
    private static void Keep((Raylib_cs.Image Image, Engine.Rendering.Rect Viewport) photo)
    {
        // Reads every seventh pixel both ways, 78 by 138 points in a 540 by 960 picture; the set
        // keeps each colour once.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < photo.Image.Height; y += 7)
        {
            for (var x = 0; x < photo.Image.Width; x += 7)
            {
                var c = RaylibApi.GetImageColor(photo.Image, x, y);
                colours.Add((c.R, c.G, c.B));
            }
        }
        // Keep owns the picture it is given and frees it before the check, so a failing check does
        // not leak it.
        RaylibApi.UnloadImage(photo.Image);
        Assert.True(colours.Count > 40, "a picture of few colours");
    }
}
