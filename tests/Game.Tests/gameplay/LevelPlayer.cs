using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Game.Tests;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;

namespace Runtime.Gameplay.Tests;

/// <summary>
/// Plays the shipped game headless as a player would: with consent on record from an earlier run it waits for the
/// first level, aims the cannon by dragging on the level and fires by tapping, in screen pixels through the real
/// pointer input. Its levels are the two test levels of level play, which the shipped settings do not list: the game's
/// own levels change as they are authored, and these tests aim at fixed angles.
/// </summary>
internal sealed class LevelPlayer : IDisposable
{
    /// <summary>Where the finger goes down: over the level, clear of the cannon and of every widget.</summary>
    private static readonly Vector2 FingerHome = new(1f, -2f);

    /// <param name="levels">The scenes to play in place of the two test levels.</param>
    /// <param name="oracle">The live solver the game asks, as a player's game has one; null for none.</param>
    public LevelPlayer(int lastCompletedLevel = -1, IAudioSink? audio = null, string[]? levels = null, Runtime.Oracle.ILevelOracle? oracle = null)
    {
        DataFolder = Directory.CreateTempSubdirectory("shatterball-levelplay-").FullName;
        var earlierRun = new PreferencesStore(DataFolder, new EngineLog());
        earlierRun.SetString(DataManager.PlayerDataKey, $$"""{"LastCompletedLevel":{{lastCompletedLevel}},"RulesAccepted":true}""");
        Assert.True(earlierRun.Save());
        Game = new HeadlessGame(DataFolder, audio: audio, oracle: oracle);
        Game.Advertising.IsInitialized = true;
        Game.Start();
        var playOrder = Game.GameManager.GameSettings.LevelScenes;
        playOrder.Clear();
        foreach (var scene in levels ?? ["test_level_shelves", "test_level_hanging"])
            playOrder.Add(Game.Session.SceneIndex(scene));
        Game.RunUntil(() => Game.ActiveLevel is not null, 10f, "the first level is active");
    }

    public HeadlessGame Game { get; }

    public string DataFolder { get; }

    public LevelController Level => Game.ActiveLevel!;

    public CannonController Cannon => Game.World.FindFirst<CannonController>()!;

    public List<BottleController> Bottles => Game.World.FindAll<BottleController>();

    /// <summary>The barrel's angle about z in degrees: 0 points up, positive turns left.</summary>
    public float BarrelDegrees => Rotation.ZDegrees(Cannon.Gun!.Rotation);

    /// <summary>The player record as the next run would read it.</summary>
    public string StoredRecord => new PreferencesStore(DataFolder, new EngineLog()).GetString(DataManager.PlayerDataKey);

    public Vector2 Screen(Vector2 world)
    {
        var screen = Camera.MainIn(Game.World)!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Drags until the barrel points <paramref name="degrees"/> from straight up (see <see cref="AimGesture"/>).</summary>
    public void AimAt(float degrees)
    {
        var path = AimGesture.FingerPath(Cannon, degrees, FingerHome);
        var pointer = Game.Pointer;
        pointer.Press(Screen(path[0]));
        Game.Frames(1);
        for (var i = 1; i < path.Count; i++)
        {
            pointer.MoveTo(Screen(path[i]));
            Game.Frames(1);
        }
        pointer.Release();
        Game.Frames(1);
        Assert.True(MathF.Abs(BarrelDegrees - degrees) < 0.05f, $"the barrel points {BarrelDegrees}° instead of {degrees}°");
    }

    /// <summary>The first tap on the level, under the menu, starts play and fires nothing.</summary>
    public void StartPlay()
    {
        Tap();
        Assert.True(Level.isStarted, "the first tap starts the level");
        Assert.Empty(Cannon.bullets);
        Game.Seconds(0.3f);
    }

    /// <summary>A press and release on the level a frame apart: one tap, one shot while shots are left.</summary>
    public void Tap()
    {
        Game.Pointer.Press(Screen(FingerHome));
        Game.Frames(1);
        Game.Pointer.Release();
        Game.Frames(1);
    }

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(DataFolder, recursive: true);
    }
}
