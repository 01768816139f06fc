/*
 * Walks a new player from the consent panel through a won level and a failed one, checking state
 * and picture at each step. The test creates the session first and the window from it, and keeps
 * both in fields so that Dispose can release them however the test ends. Time moves only when the
 * test runs frames: waits are counted in fixed steps, and the finger is handed the same stepping
 * method. Every picture is kept until the end, when all but the curtains are checked for colour.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Services;
using Game.Tests;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using Shatterball;
using Xunit.Abstractions;
using RaylibApi = Raylib_cs.Raylib;

namespace UI.Tests;

/// <summary>
/// A first run of the shipped game in a real window, played with the real mouse through xdotool, photographed at
/// every state: the consent panel, the menu over the first level, the tap hint, a ball in flight, the rate prompt,
/// the completion panel, the curtain, the second level, its failure panel and its retry. The pictures go to the
/// folder named by SHATTERBALL_SCREENSHOTS when it is set (to look at them), else to a temporary folder. Needs an X
/// display at least as large as the window and xdotool; without them the test reports itself skipped.
/// </summary>
[Collection(UI.Tests.WindowCollection.Name)]
public sealed class WindowPlayTests(ITestOutputHelper output) : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// The step given to each ordinary frame, so waits measure game time and do not depend on how
    /// fast the machine draws.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// An unset or empty variable fails the length pattern and gives a temporary folder; a given
    /// folder is created if it is missing.
    /// </summary>
    private readonly string folder = Environment.GetEnvironmentVariable("SHATTERBALL_SCREENSHOTS") is { Length: > 0 } given
        ? Directory.CreateDirectory(given).FullName
        : Directory.CreateTempSubdirectory("shatterball-window-play-").FullName;
    /// <summary>
    /// A new, empty folder for each run: with no saved record the game opens on the consent panel.
    /// </summary>
    private readonly string dataFolder = Directory.CreateTempSubdirectory("shatterball-window-play-data-").FullName;
    private readonly List<Raylib_cs.Image> photos = new();
    /// <summary>
    /// A subset of photos, holding the same images. It only exempts them from the colour check;
    /// photos alone is used to free them, so none is freed twice.
    /// </summary>
    private readonly List<Raylib_cs.Image> curtains = new();

    /// <summary>
    /// Null until the test has passed its skip check and created it, which is why Dispose uses a
    /// conditional call. The properties below may be read only after that.
    /// </summary>
    private GameSession? session;
    private WindowHost? window;

    private World World => session!.World;

    private GameManager Game => World.Context.Get<GameManager>()!;

    /// <summary>
    /// Looks up the current level at each use; it is null until the consent is accepted, and
    /// changes with the next level and with a retry.
    /// </summary>
    private LevelController? Level => Game.levelManager.ActiveLevel.Value;

    private UI.UiScreenGame Screen => Game.uiManager.ScreenGame.Value!;

    /// <summary>
    /// xUnit calls this after a failed or skipped test as well. The session is closed before its
    /// data folder is deleted.
    /// </summary>
    public void Dispose()
    {
        foreach (var photo in photos)
            RaylibApi.UnloadImage(photo);
        window?.Dispose();
        session?.Dispose();
        Directory.Delete(dataFolder, recursive: true);
        // The same test as in the folder's initialiser, so only a temporary folder is deleted and
        // pictures sent to a named one stay.
        if (Environment.GetEnvironmentVariable("SHATTERBALL_SCREENSHOTS") is not { Length: > 0 })
            Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void AFirstRunGoesFromTheConsentPanelThroughTheFirstLevelToTheSecondAndRetriesAFailure()
    {
        XdotoolFinger.SkipUnlessUsable(Width, Height);
        IReadOnlyList<float> win;
        float miss;
        // The planners find the angles before the game starts: one angle for each shot that wins
        // level 1, and a single one that misses in level 2.
        using (var planner = new ShotPlanner(levelIndex: 0))
            win = planner.Win();
        using (var planner = new ShotPlanner(levelIndex: 1))
            miss = planner.Miss();
        output.WriteLine($"Level 1 is won at {string.Join("°, ", win)}°; level 2 is missed at {miss}°.");

        session = new GameSession(new SessionOptions { DataFolder = dataFolder, Haptics = new RecordingHaptics(), LogToConsole = false });
        session.Start();
        var title = $"Shatterball under test {Environment.ProcessId}";
        window = new WindowHost(new WindowOptions(Width, Height, title, FrameRate: 0), session.Sprites, World.Log);
        window.Input.Attach(World);
        var finger = XdotoolFinger.Attach(title, Frames, session.Canvas, Height);
        var consent = World.FindFirst<ConsentPanel>()!.SceneObject;

        Seconds(1f);
        Photograph("01_consent_panel");
        Assert.True(consent.ActiveInHierarchy);
        Assert.Null(Level);

        FingerMoves.Tap(finger, FingerMoves.DesignOf(World, Game.GDPRAcceptButton.SceneObject));
        RunUntil(() => Level is not null, 5f, "the first level arrives after the accept button");
        Seconds(0.5f);
        Photograph("02_menu_over_level_1");
        Assert.False(consent.ActiveInHierarchy);
        Assert.True(Game.dataManager.Data.RulesAccepted);
        Assert.True(Game.uiManager.ScreenMenu.Value!.Content.ActiveSelf);
        Assert.Equal("LEVEL 1", Game.uiManager.ScreenCommon.Value!.LevelLabel.Text);
        Assert.False(Level!.isStarted);

        // The first tap on the level only starts it and fires nothing: the counter still shows 3
        // afterwards.
        FingerMoves.TapLevel(World, finger);
        Seconds(0.6f);
        Photograph("03_tap_hint");
        Assert.True(Level.isStarted);
        Assert.False(Game.uiManager.ScreenMenu.Value!.Content.ActiveSelf);
        Assert.True(Screen.Content.ActiveSelf);
        Assert.True(Screen.Tutor_1.ActiveSelf);
        Assert.Equal("3", Screen.CannonCounterText.Text);

        var cannon = FingerMoves.Cannon(World);
        for (var shot = 0; shot < win.Count; shot++)
        {
            // Taken before the shot, so the wait below needs a bottle broken by this ball and not
            // by an earlier one.
            var broken = Level.CrushedBottles.Value;
            FingerMoves.Aim(World, finger, cannon, win[shot]);
            FingerMoves.TapLevel(World, finger);
            // With three balls the counter shows 2 after the first shot (3 - 0 - 1).
            Assert.Equal((Level.AmmoDefault - shot - 1).ToString(), Screen.CannonCounterText.Text);
            if (shot == 0)
            {
                Seconds(0.25f);
                Photograph("04_ball_in_flight");
            }
            RunUntil(() => Level.CrushedBottles.Value > broken, 6f, $"shot {shot + 1} at {win[shot]}° breaks a bottle");
            Seconds(0.4f);
        }
        RunUntil(() => Screen.CompletedScreen.ActiveSelf, 3f, "the completion panel");
        Seconds(0.6f);
        Photograph("05_completion_panel");
        Assert.Equal(0, Game.dataManager.Data.LastCompletedLevel);

        // Kept to show that the old level is still the active one while the curtain is opaque: the
        // change happens out of sight.
        var first = Level;
        FingerMoves.Tap(finger, FingerMoves.DesignOf(World, Screen.UiButton_NextLevelButton.SceneObject));
        Seconds(0.7f);
        Curtain(Photograph("07_curtain"));
        Assert.Same(first, Level);
        Assert.True(Game.uiManager.ScreenCommon.Value!.UiElement_Fade.Color.A > 0.9f);
        RunUntil(() => Level is { Id: 1, isStarted: true }, 5f, "the second level arrives and starts behind the curtain");
        // The level starts while the curtain still catches presses, and lets them through only
        // later; a tap sent between the two would be lost.
        Assert.True(CurtainTakesPresses());
        RunUntil(() => !CurtainTakesPresses(), 1.2f, "the curtain, fading out, lets presses through to the level");
        Photograph("08_level_2");
        // Presses pass before the curtain is wholly gone, so some alpha up to the threshold may
        // remain.
        Assert.InRange(Game.uiManager.ScreenCommon.Value!.UiElement_Fade.Color.A, 0f, UiScreenCommon.PassThroughAlpha);
        Assert.Equal("LEVEL 2", Game.uiManager.ScreenCommon.Value!.LevelLabel.Text);
        Assert.True(Screen.Content.ActiveSelf);
        Assert.True(Screen.Tutor_2.ActiveSelf);
        Assert.False(Screen.CompletedScreen.ActiveSelf);
        Assert.True(Screen.UiButton_RestartButton.SceneObject.ActiveSelf);

        cannon = FingerMoves.Cannon(World);
        // One aim serves every ball, since nothing turns the cannon between the taps.
        FingerMoves.Aim(World, finger, cannon, miss);
        for (var shot = 0; shot < Level!.AmmoDefault; shot++)
        {
            FingerMoves.TapLevel(World, finger);
            Seconds(0.5f);
        }
        RunUntil(() => Screen.FaildeScreen.ActiveSelf, 10f, "the failure panel once every ball rests");
        Seconds(0.6f);
        Photograph("09_failure_panel");
        Assert.Equal(0, Level.CrushedBottles.Value);
        Assert.False(Screen.UiButton_RestartButton.SceneObject.ActiveSelf);

        var failed = Level;
        FingerMoves.Tap(finger, FingerMoves.DesignOf(World, Screen.UiButton_RetryButton.SceneObject));
        Seconds(0.7f);
        Curtain(Photograph("10_retry_curtain"));
        // The failed level has Id 1 too, so only comparing the instances tells the fresh copy from
        // it.
        RunUntil(() => Level is { Id: 1, isStarted: true } level && level != failed, 5f, "the second level again, afresh");
        RunUntil(() => !CurtainTakesPresses(), 1.2f, "the curtain lets presses through to the level again");
        Photograph("11_level_2_again");
        Assert.False(Screen.FaildeScreen.ActiveSelf);
        Assert.True(Screen.UiButton_RestartButton.SceneObject.ActiveSelf);
        Assert.Equal("3", Screen.CannonCounterText.Text);
        // Failing level 2 leaves the record at 0, the zero-based id of level 1.
        Assert.Equal(0, Game.dataManager.Data.LastCompletedLevel);

        // The pictures are the game's and not an empty window: each holds many colours, but for the curtains.
        Assert.All(photos.Except(curtains), photo => Assert.True(Colours(photo) > 40, "a picture of few colours"));
    }

    /// <summary>Whether a press at the middle of the view, where the level is, stops in the UI: during play only the curtain takes one there.</summary>
    private bool CurtainTakesPresses() => session!.Canvas.TryHit(session.Canvas.CanvasToScreen(new Vector2(540f, 960f)), out _);

    /// <summary>The curtain hides the level: the picture is white but for the level label over it.</summary>
    private void Curtain(Raylib_cs.Image photo)
    {
        curtains.Add(photo);
        var centre = RaylibApi.GetImageColor(photo, photo.Width / 2, photo.Height / 2);
        // Pure white sums to 765, which leaves 24 to spare over the three channels: 247, 247, 247
        // (741) passes and 246, 246, 246 (738) does not.
        Assert.True(centre.R + centre.G + centre.B > 740, $"the curtain's middle is {centre.R}, {centre.G}, {centre.B}");
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            window!.Frame(World, FrameSeconds);
    }

    /// <summary>
    /// Rounds up, so a wait is never cut short: 0.25 s makes 15 frames, and 0.01 s still makes one.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no time. The limit is
    /// game time, about 300 frames for 5 s, and passing it fails the test with the description.
    /// </summary>
    private void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        for (var frame = 0; !condition(); frame++)
        {
            if (frame * FrameSeconds > maxSeconds)
                throw new Xunit.Sdk.XunitException($"Not reached within {maxSeconds} s: {what}.");
            Frames(1);
        }
    }

    /// <summary>Draws one more frame of the game's own length and keeps it as a picture.</summary>
    private Raylib_cs.Image Photograph(string name)
    {
        var path = Path.Combine(folder, name + ".png");
        // Run is given no step of its own, so the cap is lowered to one step for this frame and
        // then put back; a slow save cannot make the game jump ahead.
        var longest = World.Time.MaximumDeltaTime;
        World.Time.MaximumDeltaTime = FrameSeconds;
        Assert.True(window!.Run(World, path, frames: 1));
        World.Time.MaximumDeltaTime = longest;
        output.WriteLine($"Saved {path}");
        var photo = RaylibApi.LoadImage(path);
        // The list owns the image from here on; callers may read it but must not unload it.
        photos.Add(photo);
        return photo;
    }

    private static int Colours(Raylib_cs.Image image)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 7)
        {
            for (var x = 0; x < image.Width; x += 7)
            {
                var c = RaylibApi.GetImageColor(image, x, y);
                colours.Add((c.R, c.G, c.B));
            }
        }
        return colours.Count;
    }
}
