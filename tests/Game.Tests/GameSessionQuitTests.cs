using Engine.Core;
using Engine.Storage;
using Runtime.Managers;

namespace Game.Tests;

/// <summary>
/// The game closed at an awkward moment, as closing the window does: the session quits and shuts down after the
/// frame in which the close arrived, whatever was going on. Nothing throws, nothing is logged as an error, and the
/// next run reads the last record saved.
/// </summary>
public sealed class GameSessionQuitTests : IDisposable
{
    private const string ConsentGiven = """{"LastCompletedLevel":-1,"RulesAccepted":true}""";

    private readonly string folder = Directory.CreateTempSubdirectory("shatterball-quit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Moments => new()
    {
        "the first level is loading",
        "the curtain is fading out over the next level",
        "the frame saved the record",
        "the curtain is fading in for the next level",
        "one level is unloading and the next loading",
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Closing_at_an_awkward_moment_throws_nothing_and_loses_no_save(string moment)
    {
        StoreRecord(ConsentGiven);
        string expected;
        var game = new HeadlessGame(folder);
        try
        {
            game.Advertising.IsInitialized = true;
            game.Start();
            expected = ReachAndSave(game, moment);
        }
        finally
        {
            game.Dispose();
        }

        Assert.DoesNotContain(game.Log, entry => entry.Level == LogLevel.Error);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        using var nextRun = new HeadlessGame(folder);
        nextRun.Start();
        Assert.Equal(expected, nextRun.GameManager.dataManager.Data.ToJson());
    }

    /// <summary>Plays to the moment, saving the record on the way as the game would; returns the record last saved.</summary>
    private static string ReachAndSave(HeadlessGame game, string moment)
    {
        var data = game.GameManager.dataManager.Data;
        var levels = game.GameManager.levelManager;
        var curtain = game.GameManager.uiManager.ScreenCommon;
        switch (moment)
        {
            case "the first level is loading":
                // The service is ready at the first frame; the level is asked for, and built at the end of the next.
                game.Frames(1);
                data.Set_VibroState(false);
                Assert.Null(levels.ActiveLevel.Value);
                break;
            case "the curtain is fading out over the next level":
                game.RunUntil(() => levels.ActiveLevel.Value is not null, 5f, "the first level arrives");
                var played = levels.ActiveLevel.Value;
                data.Set_LastCompletedLevel(0);
                game.GameManager.uiManager.ScreenGame.Value!.UiButton_NextLevelButton.OnClick.Execute();
                game.RunUntil(() => levels.ActiveLevel.Value is { } next && next != played, 5f, "the next level arrives");
                game.Frames(10);
                Assert.InRange(curtain.Value!.UiElement_Fade.Color.A, 0.001f, 0.999f);
                break;
            case "the frame saved the record":
                game.RunUntil(() => levels.ActiveLevel.Value is not null, 5f, "the first level arrives");
                data.Set_VibroState(false);
                break;
            case "the curtain is fading in for the next level":
                game.RunUntil(() => levels.ActiveLevel.Value is not null, 5f, "the first level arrives");
                data.Set_LastCompletedLevel(0);
                game.GameManager.uiManager.ScreenGame.Value!.UiButton_NextLevelButton.OnClick.Execute();
                game.Frames(20);
                Assert.InRange(curtain.Value!.UiElement_Fade.Color.A, 0.001f, 0.999f);
                break;
            default:
                game.RunUntil(() => levels.ActiveLevel.Value is not null, 5f, "the first level arrives");
                var first = levels.ActiveLevel.Value;
                data.Set_LastCompletedLevel(0);
                game.GameManager.uiManager.ScreenGame.Value!.UiButton_NextLevelButton.OnClick.Execute();
                game.RunUntil(() => levels.ActiveLevel.Value != first, 5f, "the first level goes");
                Assert.Null(levels.ActiveLevel.Value);
                break;
        }
        return data.ToJson();
    }

    private void StoreRecord(string text)
    {
        var earlierRun = new PreferencesStore(folder, new EngineLog());
        earlierRun.SetString(DataManager.PlayerDataKey, text);
        Assert.True(earlierRun.Save());
    }
}
