/*
 * Opens the level select of the shipped game and checks its tiles, headers, locks and focus, and
 * what choosing a level does to the screens around it. The shared record has three completed
 * levels and a skipped fourth, so the game starts with level 4 (id 3) waiting under the menu.
 * Tests reach the select from the menu through OpenFromTheMenu or from the pause panel, then press
 * a tile or use the keys. Tile indices count from zero, while the numbers shown count from one.
 */
using Engine.Input;
using Engine.UI;

namespace UI.Tests;

/// <summary>The level select of the shipped game, headless, opened from the menu and the pause panel.</summary>
public sealed class UiScreenLevelsTests : IDisposable
{
    /// <summary>
    /// Worth 3 + 2 + 1 = 6 stars. The skipped level_04 adds none, but it opens the level after it.
    /// </summary>
    private const string SomeProgress =
        """{"Levels":{"level_01":{"Stars":3,"Completed":true},"level_02":{"Stars":2,"Completed":true},"level_03":{"Stars":1,"Completed":true},"level_04":{"Skipped":true,"Failures":3}}}""";

    private readonly ShippedGame game = new(lastCompletedLevel: 2, progress: SomeProgress);

    public void Dispose() => game.Dispose();

    private Button MenuLevelsButton => game.ButtonAt("ScreenMenu/Content/UiButton_Levels");

    private IReadOnlyList<LevelTile> Tiles => game.Levels.Tiles;

    private void OpenFromTheMenu()
    {
        game.Press(MenuLevelsButton);
        game.Game.Frames(20);
        Assert.True(game.Levels.IsOpen);
    }

    [Fact]
    public void EveryLevelIsShownUnderItsWorldWithItsBestStarsAndLockedUntilTheOneBeforeIsCompletedOrSkipped()
    {
        OpenFromTheMenu();

        Assert.Equal(24, Tiles.Count);
        Assert.Equal(Enumerable.Range(1, 24).Select(n => n.ToString()), Tiles.Select(t => t.NumberText.Text));
        var headers = game.Game.World.FindAll<WorldHeader>().Where(h => h.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(["Meadow", "Desert", "City", "Mountains", "Sunset castle"], headers.Select(h => h.NameText.Text));
        // A world's maximum is three stars per level: 18 for six levels, 9 for three, and 72 over
        // the five worlds.
        Assert.Equal(["6 / 18", "0 / 18", "0 / 18", "0 / 9", "0 / 9"], headers.Select(h => h.StarsText.Text));
        // Open: 1 to 4 reached, and 5 after the skipped 4; the rest locked, a padlock and no press.
        Assert.Equal(Enumerable.Range(0, 24).Select(i => i <= 4), Tiles.Select(t => t.UiButton_Tile.Interactable));
        Assert.Equal(Enumerable.Range(0, 24).Select(i => i > 4), Tiles.Select(t => t.Lock.ActiveSelf));
        // An empty star is still an active object, so the earned ones are told apart by the name
        // of their sprite.
        Assert.Equal([3, 2, 1, 0, 0], Tiles.Take(5).Select(t => new[] { t.Star1, t.Star2, t.Star3 }.Count(star => star.Sprite!.Name == "star")));
        Assert.Equal([false, false, false, true, false], Tiles.Take(5).Select(t => t.SkippedMark.ActiveSelf));
        // Where the player goes on: the first open level not reached, in orange, and the focus for the keys.
        Assert.Equal(4, Assert.Single(Tiles, t => t.UiButton_Tile.FocusFirst).LevelIndex);
        // Single after Distinct fails if two star totals in the world disagree.
        Assert.Equal("6 / 72", game.Game.World.FindAll<StarTotal>().Select(total => total.TotalText.Text).Distinct().Single());
    }

    [Fact]
    public void A_locked_level_does_nothing_and_an_open_one_is_played_and_the_way_goes_on_from_it()
    {
        var waiting = game.Level;
        OpenFromTheMenu();

        game.Press(Tiles[10].UiButton_Tile);
        game.Game.Frames(30);
        Assert.True(game.Levels.IsOpen);
        // The level waiting under the menu must be the same object as before; a reload of it would
        // be a fault too.
        Assert.Same(waiting, game.Level);

        game.Press(Tiles[1].UiButton_Tile);
        var chosen = game.RunUntilAnotherLevelPlays(waiting);

        Assert.Equal(1, chosen.Id);
        Assert.False(game.Levels.IsOpen);
        Assert.False(game.Menu.Content.ActiveSelf);
        Assert.True(game.Screen.Content.ActiveSelf);
        game.CompleteTheLevel();
        game.Press(game.Screen.UiButton_NextLevelButton);
        // The way goes on from the replayed level, id 1 to id 2, and does not jump to the furthest
        // level reached.
        Assert.Equal(2, game.RunUntilAnotherLevelPlays(chosen).Id);
    }

    [Fact]
    public void Chosen_from_the_pause_panel_a_level_plays_and_the_world_runs_again()
    {
        // The first tap starts play, so the pause comes in the middle of a running level.
        game.Game.Tap(ShippedGame.OverTheLevel);
        var playing = game.Level;
        game.Pause.Pause();
        game.Game.Frames(20);

        game.Press(game.Pause.UiButton_Levels);
        game.Game.Frames(20);
        Assert.True(game.Levels.IsOpen);
        game.Press(Tiles[0].UiButton_Tile);

        Assert.Equal(0, game.RunUntilAnotherLevelPlays(playing).Id);
        Assert.False(game.Pause.IsPaused);
        // The pause was never ended by hand, so choosing a level has to let the world run again
        // itself.
        Assert.False(game.Game.World.Paused);
    }

    [Fact]
    public void The_keys_move_across_the_grid_choose_with_Enter_and_Esc_goes_back()
    {
        var keys = game.Game.Session.Keys;
        var waiting = game.Level;
        OpenFromTheMenu();
        var focus = game.Game.World.Require<FocusNavigation>();

        // The first key brings the focus out where the player goes on.
        Tap(Key.Left);
        Assert.Equal(4, Tiles.Single(t => t.UiButton_Tile == focus.Focused).LevelIndex);
        // From index 4: Left goes to 3, Up finds nothing, Right goes to 4 and Left back to 3.
        foreach (var key in new[] { Key.Left, Key.Up, Key.Right, Key.Left })
            Tap(key);

        // Nothing is above the first row; below the open levels lie only locked ones, which take no focus, and the way back.
        Assert.Equal(3, Tiles.Single(t => t.UiButton_Tile == focus.Focused).LevelIndex);
        Tap(Key.Down);
        Assert.Same(game.Levels.UiButton_Back, focus.Focused);
        Tap(Key.Escape);
        Assert.False(game.Levels.IsOpen);

        // The level waiting under the menu, chosen, only has to start.
        OpenFromTheMenu();
        Assert.Equal(3, waiting.Id);
        // The reopened select hides its focus again: the first Left brings it out at index 4, the
        // second moves it to 3.
        Tap(Key.Left);
        Tap(Key.Left);
        Tap(Key.Enter);
        Assert.Same(waiting, game.Level);
        Assert.True(waiting.isStarted);
        Assert.False(game.Menu.Content.ActiveSelf);
        Assert.False(game.Levels.IsOpen);

        void Tap(Key key)
        {
            // Press and release fall before the same frame, so even the shortest tap has to be
            // noticed.
            keys.Press(key);
            keys.Release(key);
            game.Game.Frames(2);
        }
    }

    [Fact]
    public void The_tiles_click_as_every_button_does()
    {
        var sink = new Runtime.Audio.Tests.RecordingAudioSink();
        using var heard = new ShippedGame(lastCompletedLevel: 2, progress: SomeProgress, audio: sink);
        heard.Press(heard.ButtonAt("ScreenMenu/Content/UiButton_Levels"));
        heard.Game.Frames(20);

        heard.Press(heard.Levels.Tiles[1].UiButton_Tile);

        // One click for the menu's button and one for the tile.
        Assert.Equal(2, sink.PlayedNamed(Runtime.Audio.SoundNames.UiClick).Count());
    }

    [Fact]
    public void A_level_added_to_the_build_list_is_in_the_select_in_the_world_it_is_played_in()
    {
        // Index 7 lies within the second world, which holds indices 6 to 11. Its maximum grows
        // from 18 to 21 while the later worlds keep theirs, so their levels are not shifted by the
        // insertion.
        game.Manager.GameSettings.LevelScenes.Insert(7, game.Game.Session.SceneIndex("test_level_shelves"));

        OpenFromTheMenu();

        Assert.Equal(25, Tiles.Count);
        var headers = game.Game.World.FindAll<WorldHeader>().Where(h => h.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(["6 / 18", "0 / 21", "0 / 18", "0 / 9", "0 / 9"], headers.Select(h => h.StarsText.Text));
        // Every tile within the grid, the desert's seventh on a row of its own.
        var grid = game.Levels.Grid.Rect;
        Assert.All(Tiles, tile => Assert.True(grid.Contains(RectTransform.On(tile.SceneObject).Rect.Center), $"level {tile.LevelIndex + 1} lies outside the grid"));
    }
}
