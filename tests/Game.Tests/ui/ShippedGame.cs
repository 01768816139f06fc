using System.Numerics;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Game.Tests;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;

namespace UI.Tests;

/// <summary>
/// The shipped game headless, from a data folder an earlier run left (consent given, a record, maybe progress),
/// waiting under the menu on its first level; widgets are pressed through the pointer at their middles.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    public ShippedGame(int lastCompletedLevel = -1, string? progress = null, Engine.Audio.IAudioSink? audio = null)
    {
        var folder = Directory.CreateTempSubdirectory("shatterball-shipped-").FullName;
        var earlierRun = new PreferencesStore(folder, new EngineLog());
        earlierRun.SetString(DataManager.PlayerDataKey, $$"""{"LastCompletedLevel":{{lastCompletedLevel}},"RulesAccepted":true,"EnableVibro":true,"level_1_tutor_required":false,"level_2_tutor_required":false,"level_3_tutor_required":false}""");
        if (progress is not null)
            earlierRun.SetString(ProgressManager.ProgressKey, progress);
        Assert.True(earlierRun.Save());
        Game = new HeadlessGame(folder, audio: audio);
        Game.Advertising.IsInitialized = true;
        Game.Start();
        Game.RunUntil(() => Game.ActiveLevel is not null, 10f, "the first level is active");
    }

    public HeadlessGame Game { get; }

    public GameManager Manager => Game.GameManager;

    public LevelController Level => Game.ActiveLevel!;

    public UiScreenGame Screen => Manager.uiManager.ScreenGame.Value!;

    public UiScreenLevels Levels => Game.World.FindFirst<UiScreenLevels>()!;

    public UiScreenPause Pause => Game.World.FindFirst<UiScreenPause>()!;

    public UiScreenMenu Menu => Manager.uiManager.ScreenMenu.Value!;

    /// <summary>Over the level, clear of every widget (design pixels, which headless are screen pixels).</summary>
    public static readonly Vector2 OverTheLevel = new(540f, 860f);

    public void Press(Button button) => Game.Tap(Game.Session.Canvas.CanvasToScreen(RectTransform.On(button.SceneObject).Rect.Center));

    /// <summary>The button at a path of object names from a root object of the root scene ("ScreenMenu/Content/UiButton_Levels").</summary>
    public Button ButtonAt(string path)
    {
        var names = path.Split('/');
        var roots = new List<SceneObject>();
        Game.World.Scenes.Loaded[0].GetRootObjects(roots);
        var current = roots.First(root => root.Name == names[0]).Transform;
        foreach (var name in names.Skip(1))
            current = Enumerable.Range(0, current.ChildCount).Select(current.GetChild).First(child => child.SceneObject.Name == name);
        return current.SceneObject.GetComponent<Button>()!;
    }

    /// <summary>Runs until the active level is another than <paramref name="old"/> and has started.</summary>
    public LevelController RunUntilAnotherLevelPlays(LevelController old)
    {
        Game.RunUntil(() => Game.ActiveLevel is { isStarted: true } level && level != old, 6f, "another level plays");
        return Level;
    }

    /// <summary>Starts the level if it waits under the menu, fires every shot it has straight ahead and waits for the failure panel.</summary>
    public void FailTheLevel()
    {
        if (!Level.isStarted)
            Game.Tap(OverTheLevel);
        while (Level.Ammo.Value > 0)
        {
            Game.Seconds(0.3f);
            Game.Tap(OverTheLevel);
        }
        Game.RunUntil(() => Screen.FaildeScreen.ActiveSelf, 40f, "the level is failed");
        Game.Seconds(0.5f);
    }

    /// <summary>Breaks every bottle of the level and waits for the completion panel.</summary>
    public void CompleteTheLevel()
    {
        if (!Level.isStarted)
            Game.Tap(OverTheLevel);
        foreach (var bottle in Game.World.FindAll<BottleController>())
            bottle.Crush();
        Game.RunUntil(() => Screen.CompletedScreen.ActiveSelf, 3f, "the level is completed");
        Game.Seconds(0.5f);
    }

    /// <summary>The player record as stored, which keeps exactly its six keys whatever else is saved beside it.</summary>
    public IEnumerable<string> RecordKeys() =>
        System.Text.Json.JsonDocument.Parse(new PreferencesStore(Game.DataFolder, new EngineLog()).GetString(DataManager.PlayerDataKey))
            .RootElement.EnumerateObject().Select(key => key.Name);

    public static readonly string[] SixKeys =
        ["LastCompletedLevel", "RulesAccepted", "EnableVibro", "level_1_tutor_required", "level_2_tutor_required", "level_3_tutor_required"];

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(Game.DataFolder, recursive: true);
    }
}
