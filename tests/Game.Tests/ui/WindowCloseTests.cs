using Engine.Core;
using Engine.Raylib;
using Engine.Storage;
using Runtime.Managers;
using RaylibApi = Raylib_cs.Raylib;

namespace UI.Tests;

/// <summary>
/// The shipped game in a real window, closed by the window manager's close message in the middle of a level load, a
/// save or a fade. The message is a real X request, sent just before the frame in which the moment comes, so the
/// window learns of it at that frame's end; then the window and the game close as the executable closes them.
/// Nothing throws or logs an error, and no save is lost. Needs an X display and xdotool; without them each case
/// reports itself skipped.
/// </summary>
[Collection(UI.Tests.WindowCollection.Name)]
public sealed class WindowCloseTests
{
    public static TheoryData<string> Moments => new()
    {
        "the first level is loading",
        "the record is being saved",
        "the curtain is fading in for the next level",
        "the curtain is fading out over the next level",
    };

    [SkippableTheory]
    [MemberData(nameof(Moments))]
    public void Closing_the_window_in_the_middle_of_things_throws_nothing_and_loses_no_save(string moment)
    {
        // A small window: each case needs its own, since a window once told to close stays closing.
        var options = new WindowOptions(270, 480, $"Shatterball closing {Environment.ProcessId} {Guid.NewGuid():N}", FrameRate: 0);
        XdotoolFinger.SkipUnlessUsable(options.Width, options.Height);
        using var game = new WindowedGame(options);

        var expected = CloseWhile(game, moment);

        Assert.True(RaylibApi.WindowShouldClose(), "the close message reached the window");
        // As the executable does once its frame loop ends.
        game.Host.Dispose();
        game.Session.Dispose();
        Assert.Empty(game.Errors);
        Assert.Empty(Directory.GetFiles(game.DataFolder, "*.tmp"));
        Assert.Equal(expected, new PreferencesStore(game.DataFolder, new EngineLog()).GetString(DataManager.PlayerDataKey));
    }

    /// <summary>Plays to the moment and closes the window in the frame it comes; returns the record last saved.</summary>
    private static string CloseWhile(WindowedGame game, string moment)
    {
        var data = game.Game.dataManager.Data;
        var levels = game.Game.levelManager;
        var curtain = game.Game.uiManager.ScreenCommon;
        switch (moment)
        {
            case "the first level is loading":
                // The accept button's click asks for the first level, which is built at the end of the next frame.
                game.Tap(game.Game.GDPRAcceptButton, closeBeforeTheClick: true);
                Assert.Null(levels.ActiveLevel.Value);
                Assert.Single(game.World.Scenes.Loaded);
                break;
            case "the record is being saved":
                game.ToFirstLevel();
                // A tap on the level starts play under the menu and shows the game screen with its vibration switch.
                game.TapAt(new System.Numerics.Vector2(540f, 860f));
                game.Seconds(0.5f);
                game.Tap(game.Game.uiManager.ScreenGame.Value!.UiButton_SwitchVibro, closeBeforeTheClick: true);
                Assert.False(data.EnableVibro);
                break;
            case "the curtain is fading in for the next level":
                game.ToFirstLevel();
                data.Set_LastCompletedLevel(0);
                game.Game.uiManager.ScreenGame.Value!.UiButton_NextLevelButton.OnClick.Execute();
                game.Frames(20);
                game.X11.Close();
                game.Frames(1);
                Assert.InRange(curtain.Value!.UiElement_Fade.Color.A, 0.001f, 0.999f);
                break;
            default:
                game.ToFirstLevel();
                var first = levels.ActiveLevel.Value;
                data.Set_LastCompletedLevel(0);
                game.Game.uiManager.ScreenGame.Value!.UiButton_NextLevelButton.OnClick.Execute();
                game.RunUntil(() => levels.ActiveLevel.Value is { } next && next != first, 5f, "the next level arrives");
                game.Frames(10);
                game.X11.Close();
                game.Frames(1);
                Assert.InRange(curtain.Value!.UiElement_Fade.Color.A, 0.001f, 0.999f);
                break;
        }
        return data.ToJson();
    }
}
