/*
 * Checks the fade and rise of a UiAppear widget in a small world built by hand, with no game
 * around it. The constructor makes a hidden panel with an image, a text child and a ring child
 * that has its own AnimationController. A test shows the panel, advances the world with Step and
 * compares colours and place with the authored values.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace UI.Tests;

/// <summary>A widget that is shown fades in to its authored colours and rises into place; nothing it shows snaps.</summary>
public sealed class UiAppearTests : IDisposable
{
    private static readonly Color PanelColor = new(1f, 1f, 1f, 0.8f);
    private static readonly Color TextColor = new(0.16f, 0.18f, 0.22f, 1f);
    private static readonly Vector2 Place = new(0f, 300f);

    private readonly World world = new();
    private readonly SceneObject panel;
    private readonly Image panelImage;
    private readonly TextLabel text;
    private readonly Image animated;
    private readonly WorldScope entered;

    public UiAppearTests()
    {
        // Showing a widget starts its tween from the test's own code, as the game's code would in a frame.
        entered = world.Enter();
        world.Scenes.CreateEmpty("Appear test");
        panel = world.CreateObject("Panel");
        // Hidden before UiAppear is added, so that a test's own SetActive(true) is the first
        // showing.
        panel.SetActive(false);
        panel.AddComponent<RectTransform>().AnchoredPosition = Place;
        panelImage = panel.AddComponent<Image>();
        panelImage.Color = PanelColor;
        var appear = panel.AddComponent<UiAppear>();
        appear.Duration = 0.5f;
        appear.Rise = 40f;
        text = Child("Text").AddComponent<TextLabel>();
        text.Color = TextColor;
        var ring = Child("Ring");
        animated = ring.AddComponent<Image>();
        animated.Color = new Color(1f, 1f, 1f, 0.25f);
        ring.AddComponent<AnimationController>();
    }

    public void Dispose()
    {
        // The world is shut down while its scope is still entered; the scope is left last.
        world.Shutdown();
        entered.Dispose();
    }

    private RectTransform Rect => panel.GetComponent<RectTransform>()!;

    [Fact]
    public void AShownWidgetStartsTransparentAndLoweredAndEndsExactlyAsAuthored()
    {
        panel.SetActive(true);
        // No frame has run since SetActive, so the transparent start must be set by the showing
        // itself, or the widget would flash in full colour.
        Assert.Equal(0f, panelImage.Color.A);
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(Place - new Vector2(0f, 40f), Rect.AnchoredPosition);

        // About a fifth of the half-second fade: the alpha must have left 0 without reaching 0.8,
        // and the height must lie between 261 and 299.99.
        Step(0.1f);
        Assert.InRange(panelImage.Color.A, 0.05f, PanelColor.A - 0.01f);
        Assert.InRange(Rect.AnchoredPosition.Y, Place.Y - 39f, Place.Y - 0.01f);

        // Brings the total to about 0.7 seconds, past the duration of 0.5.
        Step(0.6f);
        Assert.Equal(PanelColor, panelImage.Color);
        Assert.Equal(TextColor, text.Color);
        Assert.Equal(Place, Rect.AnchoredPosition);
        Assert.Equal(0.25f, animated.Color.A);
    }

    [Fact]
    public void AWidgetHiddenWhileItFadesInKeepsItsAuthoredLookAndFadesInAgainWhenShownAgain()
    {
        panel.SetActive(true);
        Step(0.1f);

        panel.SetActive(false);
        // Again no frame between: hiding puts the authored look back at once, so the next showing
        // cannot start from a half-faded colour.
        Assert.Equal(PanelColor, panelImage.Color);
        Assert.Equal(Place, Rect.AnchoredPosition);

        Step(0.2f);
        panel.SetActive(true);
        Assert.Equal(0f, panelImage.Color.A);
        Step(0.7f);
        Assert.Equal(PanelColor, panelImage.Color);
    }

    private SceneObject Child(string name)
    {
        var child = world.CreateObject(name);
        child.Transform.SetParent(panel.Transform, keepWorldPlacement: false);
        return child;
    }

    private void Step(float seconds)
    {
        // Runs whole frames of a sixtieth of a second until the time asked for is reached, so
        // Step(0.6f) takes about 36.
        for (var t = 0f; t < seconds; t += 1f / 60f)
            world.Step(1f / 60f);
    }
}
