/*
 * Checks the game's screens as the root scene wires and layers them: that their fields are set,
 * which widgets take a press, and when the fading curtain holds one. The constructor starts a
 * headless game and hides the consent panel, which leaves the menu up; tests of the game screen
 * hide the menu and show that screen themselves. Most checks ask the canvas what a press at a
 * point would hit, either over a grid of points or at a widget's centre, while the curtain tests
 * sample opacity and hit result together after each frame.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests;

namespace UI.Tests;

/// <summary>The screens as the shipped root scene lays them out, pressed through the pointer.</summary>
public sealed class RootSceneTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public RootSceneTests()
    {
        game.Start();
        game.Frames(2);
        // The panel has to be up before it can be found, hence the frames run first; left
        // standing, it would be in the way of the press checks below.
        game.World.FindFirst<ConsentPanel>()!.Hide();
    }

    public void Dispose() => game.Dispose();

    private UiScreenGame Screen => game.GameManager.uiManager.ScreenGame.Value!;

    private UiScreenMenu Menu => game.GameManager.uiManager.ScreenMenu.Value!;

    private UiScreenCommon Common => game.GameManager.uiManager.ScreenCommon.Value!;

    public static TheoryData<Type> AuthoredComponents() =>
        [typeof(UiScreenGame), typeof(UiScreenMenu), typeof(UiScreenCommon), typeof(UiScreenPause), typeof(UiScreenSettings), typeof(VolumeRow), typeof(SwitchRow), typeof(ControlsOverlay)];

    [Theory]
    [MemberData(nameof(AuthoredComponents))]
    public void TheSceneSetsEveryWidgetAndPictureAComponentNeeds(Type type)
    {
        // Inactive panels hold some of them, and a search finds only what is active.
        var components = game.World.Scenes.Loaded[0].Objects.SelectMany(obj => obj.Components).Where(c => c.GetType() == type).ToList();
        // Without this, a component type missing from the scene would yield no unset fields and
        // the test would pass on nothing.
        Assert.NotEmpty(components);
        // Only public instance fields are looked at; null and an empty collection both count as
        // unset. Each is reported as object name, dot, field name, so a failure says where to look
        // in the scene.
        var unset = components.SelectMany(component => type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(field => field.GetValue(component) is null or ICollection { Count: 0 })
            .Select(field => $"{component.SceneObject.Name}.{field.Name}"));

        Assert.Empty(unset);
    }

    [Fact]
    public void TheMenuLetsEveryPressButOnItsSettingsAndLevelSelectButtonsThroughToTheLevel()
    {
        Assert.True(Menu.Content.ActiveInHierarchy);
        var buttons = new[] { Menu.Content.Transform.Find("UiButton_Settings")!.SceneObject, Menu.Content.Transform.Find("UiButton_Levels")!.SceneObject };

        foreach (var point in Grid())
        {
            // A hit with a null receiver fails here too, so the menu may not even hold a panel
            // that swallows presses silently.
            if (game.Session.Canvas.TryHit(point, out var receiver))
                Assert.Contains(receiver, buttons);
        }
        // The grid's 60 px steps could pass a small button by, so each button's centre is tried as
        // well.
        Assert.All(buttons, button => Assert.True(game.Session.Canvas.TryHit(CentreOf(button), out _)));
    }

    [Fact]
    public void DuringPlayTheHudPanelsTakePressesForNothingTheTopBarsButtonsForThemselvesAndTheMiddleIsLeftToTheLevel()
    {
        Menu.Hide();
        Screen.Show();
        // The tutorials, cannon counter and stars are all put up together, so that the grid meets
        // the display at its fullest.
        Screen.Tutor_1.SetActive(true);
        Screen.Tutor_3.SetActive(true);
        Screen.PlaceCannonCounter(new Vector2(540f, 400f));
        Screen.SetStar(3);

        var pause = Screen.Content.Transform.Find("UiButton_Pause")!.SceneObject;
        var buttons = new[] { Screen.UiButton_RestartButton.SceneObject, pause, Screen.UiButton_SwitchVibro.SceneObject };
        foreach (var point in Grid())
        {
            var taken = game.Session.Canvas.TryHit(point, out var receiver);
            // A hit without a receiver is allowed here, unlike under the menu: display panels may
            // take a press as long as nothing handles it.
            if (taken && receiver is not null)
                Assert.Contains(receiver, buttons);
        }
        foreach (var button in buttons)
        {
            Assert.True(game.Session.Canvas.TryHit(CentreOf(button), out var receiver));
            Assert.Same(button, receiver);
        }
        // A click on a panel of the display does nothing at all: the UI takes it, and no one handles it.
        foreach (var panel in new[] { Screen.TopStarsPanel.SceneObject, Screen.CannonCounter.SceneObject, Screen.Star_x2_Progress })
        {
            Assert.True(game.Session.Canvas.TryHit(CentreOf(panel), out var receiver), panel.Name);
            Assert.Null(receiver);
        }
        Assert.False(game.Session.Canvas.IsViewCovered);
    }

    /// <summary>
    /// Attribute arguments must be constants, so panels and buttons are passed as field names and
    /// read from the screen by reflection; nameof keeps them in step with renames.
    /// </summary>
    [Theory]
    [InlineData(nameof(UiScreenGame.CompletedScreen), new[] { nameof(UiScreenGame.UiButton_NextLevelButton), nameof(UiScreenGame.UiButton_RetryButton_OnComplete) })]
    [InlineData(nameof(UiScreenGame.FaildeScreen), new[] { nameof(UiScreenGame.UiButton_RetryButton) })]
    public void AResultPanelCoversTheLevelAndOffersItsButtons(string panel, string[] buttons)
    {
        Menu.Hide();
        Screen.Show();
        ((SceneObject)typeof(UiScreenGame).GetField(panel)!.GetValue(Screen)!).SetActive(true);
        game.Seconds(0.5f);

        Assert.All(Grid(), point => Assert.True(game.Session.Canvas.TryHit(point, out _), $"the level gets a press at {point}"));
        foreach (var name in buttons)
        {
            var button = ((Button)typeof(UiScreenGame).GetField(name)!.GetValue(Screen)!).SceneObject;
            Assert.True(game.Session.Canvas.TryHit(CentreOf(button), out var receiver));
            Assert.Same(button, receiver);
        }
    }

    [Fact]
    public void TheVibrationSwitchTogglesTheSettingWhenTappedAndShowsIt()
    {
        Menu.Hide();
        Screen.Show();
        var data = game.GameManager.dataManager.Data;
        var picture = Screen.UiButton_SwitchVibro.GetComponent<Image>()!;
        var switchAt = CentreOf(Screen.UiButton_SwitchVibro.SceneObject);

        // The first tap must turn vibration off, so the test depends on a new record starting with
        // it on.
        game.Tap(switchAt);
        Assert.False(data.EnableVibro);
        Assert.Same(Screen.vibroIsOff, picture.OverrideSprite);

        game.Tap(switchAt);
        Assert.True(data.EnableVibro);
        Assert.Same(Screen.vibroIsOn, picture.OverrideSprite);
    }

    [Fact]
    public void TheLabelSitsOnTheCurtain()
    {
        var layers = Common.Content.Transform.Children.ToList();
        // The order of children decides what lies on top, so the label has to come after the
        // curtain. A label that is no direct child of Content gets index -1 and fails.
        Assert.True(layers.IndexOf(Common.LevelLabel.Transform) > layers.IndexOf(Common.UiElement_Fade.Transform));
    }

    public static TheoryData<string> CurtainsLeftStanding => ["tinted by hand", "a fade-in that finished", "a fade-in whose tween was stopped half-way"];

    /// <summary>Whatever stops a fade, the curtain it leaves never locks the game: only a curtain that is fading holds presses.</summary>
    [Theory]
    [MemberData(nameof(CurtainsLeftStanding))]
    public void ACurtainThatIsNotFadingLetsEveryPressThroughWhateverItsOpacity(string curtain)
    {
        switch (curtain)
        {
            case "tinted by hand":
                Common.UiElement_Fade.Color = new Color(1f, 1f, 1f, 0.3f);
                break;
            case "a fade-in that finished":
                Common.FadeIn(1f, null);
                game.Seconds(1.2f);
                Assert.Equal(1f, Common.UiElement_Fade.Color.A);
                break;
            default:
                Common.FadeIn(1f, null);
                game.Seconds(0.3f);
                // Shows that the curtain was really holding presses in mid-fade, so that the final
                // check proves a release.
                Assert.True(Taken());
                // Destroying the tween module's object stops the fade without its ever finishing,
                // so the curtain cannot count on an end-of-fade step to let presses through.
                game.World.Destroy(game.World.FindFirst<Ostratools.TweenModule>()!.SceneObject);
                break;
        }
        game.Frames(2);

        // The curtain must still be visibly there; a clear one would let presses through anyway
        // and prove nothing. The lower bound includes the 0.3 of the hand tint.
        Assert.InRange(Common.UiElement_Fade.Color.A, 0.3f, 1f);
        Assert.False(Taken());
    }

    [Fact]
    public void AFadingOutCurtainLetsPressesThroughOnceItIsNearlyClearWellBeforeTheSecondIsOver()
    {
        Common.UiElement_Fade.Color = new Color(1f, 1f, 1f, 1f);
        Common.FadeOut(1f, null);

        var frames = Fade(70);

        // Index i holds the state after i + 1 frames. If no frame lets a press through, the result
        // is -1, Skip then drops nothing, and the check on the later frames fails.
        var firstThrough = frames.FindIndex(frame => !frame.Taken);
        Assert.All(frames.Take(firstThrough), frame => Assert.True(frame.Alpha >= UiScreenCommon.PassThroughAlpha));
        Assert.All(frames.Skip(firstThrough), frame => Assert.False(frame.Taken, $"taken again at opacity {frame.Alpha}"));
        // The lower bound shows that presses pass while some of the curtain is still visible, not
        // only once it has gone.
        Assert.InRange(frames[firstThrough].Alpha, 0.05f, UiScreenCommon.PassThroughAlpha);
        Assert.InRange(firstThrough * HeadlessGame.FrameSeconds, 0.3f, 0.45f);
    }

    /// <summary>
    /// With 0 the fade-in starts from a clear curtain; with 0.06 it may start while the fade-out is
    /// still under way, so the new fade has to win over the old one.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.06f)]
    public void AFadingInCurtainTakesEveryPressFromItsFirstStepThoughItIsStillNearlyClear(float nearlyClear)
    {
        // From a fade-out that has all but cleared it, or from clear.
        Common.UiElement_Fade.Color = new Color(1f, 1f, 1f, 1f);
        Common.FadeOut(1f, null);
        game.RunUntil(() => Common.UiElement_Fade.Color.A <= nearlyClear, 2f, $"the curtain fades out to {nearlyClear}");
        Assert.False(Taken());

        Common.FadeIn(1f, null);
        var frames = Fade(70);

        // The ends are left out: at 0 the fade has not begun to show, and at 1 it may have
        // finished, when the curtain no longer holds presses.
        Assert.All(frames.Where(frame => frame.Alpha is > 0f and < 1f), frame => Assert.True(frame.Taken, $"let through at opacity {frame.Alpha}"));
        // Makes sure the check above met opacities at which a curtain fading out would already let
        // presses through.
        Assert.Contains(frames, frame => frame.Alpha is > 0f and < UiScreenCommon.PassThroughAlpha);
        Assert.Equal(1f, frames[^1].Alpha);
    }

    /// <summary>The curtain's opacity and whether it takes a press at the screen's middle, frame by frame.</summary>
    private List<(float Alpha, bool Taken)> Fade(int count)
    {
        var frames = new List<(float, bool)>();
        for (var i = 0; i < count; i++)
        {
            game.Frames(1);
            frames.Add((Common.UiElement_Fade.Color.A, Taken()));
        }
        return frames;
    }

    /// <summary>
    /// The middle of the 1080 by 1920 frame. The curtain tests leave the menu up, so they rely on
    /// no other widget taking a press at this point.
    /// </summary>
    private bool Taken() => game.Session.Canvas.TryHit(new Vector2(540f, 960f), out _);

    /// <summary>Points over the whole design frame, 60 px apart, in screen pixels (which headless are design pixels).</summary>
    private static IEnumerable<Vector2> Grid()
    {
        // Starting half a step in gives x from 30 to 1050 and y from 30 to 1890: 18 columns by 32
        // rows, 576 points, none on the frame's edge.
        for (var y = 30f; y < 1920f; y += 60f)
        for (var x = 30f; x < 1080f; x += 60f)
            yield return new Vector2(x, y);
    }

    private Vector2 CentreOf(SceneObject obj) => game.Session.Canvas.CanvasToScreen(obj.GetComponent<RectTransform>()!.Rect.Center);
}
