/*
 * Drives the headless game to a level with consent already stored, then checks when the key strip
 * appears, that it lets the pointer through, and that it is drawn beneath a dimming panel.
 */
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Game.Tests;
using Runtime.Managers;
using Shatterball.Tools.Replay;

namespace UI.Tests;

/// <summary>The strip of keys over the first level, which comes once the player has pressed a key there.</summary>
public sealed class ControlsOverlayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own folder, deleted after the
    /// test's game is disposed.
    /// </summary>
    private readonly string dataFolder = Directory.CreateTempSubdirectory("shatterball-controls-").FullName;

    public void Dispose() => Directory.Delete(dataFolder, recursive: true);

    /// <summary>A run with the consent given earlier, started at a level.</summary>
    private HeadlessGame StartAt(int levelIndex)
    {
        // The preferences must be saved before the game is created on the same folder, so that it
        // starts with the rules accepted.
        var earlierRun = new PreferencesStore(dataFolder, new EngineLog());
        earlierRun.SetString(DataManager.PlayerDataKey, """{"LastCompletedLevel":-1,"RulesAccepted":true}""");
        Assert.True(earlierRun.Save());
        var game = new HeadlessGame(dataFolder);
        game.Advertising.IsInitialized = true;
        game.Session.StartAtLevel(levelIndex);
        game.RunUntil(() => game.ActiveLevel is not null, 5f, "the level arrives");
        game.Seconds(1f);
        return game;
    }

    private static ControlsOverlay Overlay(HeadlessGame game) => game.World.FindFirst<ControlsOverlay>()!;

    private static void Press(HeadlessGame game, Key key)
    {
        // Press and release both come before the frame, so the game has to notice a key that is
        // already up again.
        game.Session.Keys.Press(key);
        game.Session.Keys.Release(key);
        game.Frames(1);
    }

    [Fact]
    public void OnTheFirstLevelTheKeysShowOnceAKeyIsPressedAndNotForTheMouse()
    {
        using var game = StartAt(0);
        game.Tap(Finger.Home);
        game.Tap(Finger.Home);
        Assert.False(Overlay(game).Content.ActiveSelf);

        Press(game, Key.Left);

        Assert.True(Overlay(game).Content.ActiveSelf);
        // A hit test at the strip's centre must find nothing, or the strip would swallow taps
        // meant for the level.
        Assert.False(game.Session.Canvas.TryHit(game.Session.Canvas.CanvasToScreen(Engine.UI.RectTransform.On(Overlay(game).Content).Rect.Center), out _));
    }

    [Fact]
    public void OnALaterLevelAKeyShowsNothing()
    {
        using var game = StartAt(1);

        Press(game, Key.Space);
        game.Frames(2);

        Assert.False(Overlay(game).Content.ActiveSelf);
    }

    [Fact]
    public void ThePanelsThatDimTheLevelLieOverTheStrip()
    {
        using var game = StartAt(0);
        game.Tap(Finger.Home);
        Press(game, Key.Left);
        game.World.FindFirst<UiScreenGame>()!.FaildeScreen.SetActive(true);
        game.Seconds(1f);

        var render = game.Session.Render;
        render.Build();
        var texts = new List<string>();
        foreach (ref readonly var command in render.DrawList.Commands)
        {
            if (command.Kind == Engine.Rendering.DrawCommandKind.Text)
                texts.Add(command.Text ?? "");
        }
        // Without this check a missing "Shift" would give index -1 and the order check below would
        // pass for nothing.
        Assert.Contains("Shift", texts);
        // Later commands are painted over earlier ones, so the panel's first text has to follow
        // the strip's last.
        Assert.True(texts.IndexOf("Out of shots") > texts.LastIndexOf("Shift"), string.Join(" | ", texts));
    }
}
