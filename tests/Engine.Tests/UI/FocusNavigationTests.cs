/*
 * Tests how FocusNavigation turns keys and pad buttons into focus moves and button clicks. The
 * constructor installs KeyInput and FocusNavigation in a UiFixture's world and puts one button on
 * the level's display; OpenPanel then lays a panel with three more over it. Tests queue presses
 * with Tap, let Frame step the world so that they take effect, and read the result from
 * focus.Focused, the shared clicks list and TakePress, which tells whether a press was left for
 * the game.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using R3;

namespace Engine.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the world, the keys and the recorded
    /// clicks start fresh every time.
    /// </summary>
    private readonly UiFixture ui = new();
    private readonly KeyInput keys;
    private readonly FocusNavigation focus;
    private readonly List<string> clicks = new();
    /// <summary>
    /// The level's own button, used to show that a panel over it takes it out of reach of the keys.
    /// </summary>
    private readonly Button under;

    // A button of the level's display at the top, then a panel over the whole view with three buttons:
    //   A (200, 1200)   B (600, 1200)
    //        C (350, 800)
    public FocusNavigationTests()
    {
        keys = KeyInput.Install(ui.World);
        focus = FocusNavigation.Install(ui.World);
        under = Button("Under", ui.Root("Display"), new Vector2(540, 1800));
    }

    /// <summary>
    /// The panel spans (0, 0) to (1080, 1920) and so covers the display's button at (540, 1800).
    /// Only C can become the cancel button.
    /// </summary>
    private SceneObject OpenPanel(bool withCancel = false)
    {
        var panel = ui.Element("Panel", ui.Root("PanelRoot"), Vector2.Zero, new Vector2(1080, 1920));
        panel.AddComponent<Image>();
        Button("A", panel, new Vector2(200, 1200));
        Button("B", panel, new Vector2(600, 1200));
        var c = Button("C", panel, new Vector2(350, 800));
        c.IsCancel = withCancel;
        return panel;
    }

    /// <summary>
    /// Half the size is taken off because the fixture places a button by its lower left corner: A,
    /// centred on (200, 1200), starts at (120, 1160).
    /// </summary>
    private Button Button(string name, SceneObject parent, Vector2 centre)
    {
        var button = ui.Button(name, parent, centre - new Vector2(80, 40), new Vector2(160, 80));
        button.OnClick.Subscribe(_ => clicks.Add(name));
        return button;
    }

    private void Frame() => ui.World.Step(1f / 60f);

    /// <summary>
    /// Both halves come before the next frame, so a tap works only if the press is remembered
    /// rather than read from whether the key is down.
    /// </summary>
    private void Tap(Key key)
    {
        keys.Press(key);
        keys.Release(key);
    }

    [Fact]
    public void With_no_panel_over_the_level_nothing_has_focus_and_the_keys_are_left_to_the_game()
    {
        Tap(Key.Enter);
        Tap(Key.Tab);
        Frame();

        Assert.Null(focus.Focused);
        // TakePress returning true means that the navigation did not use up the press.
        Assert.True(keys.TakePress(Key.Enter));
        Assert.True(keys.TakePress(Key.Tab));
        Assert.Empty(clicks);
    }

    // Each step presses keys (S+ holds Shift) and ends a frame; the expectation is the focus after each step.
    [Theory]
    [InlineData("the first key brings the focus out on the first button in reading order", "Down", "none A")]
    [InlineData("arrows move to the nearest button that way", "Right Right Down Up Left", "none A B C A A")]
    [InlineData("the pad's d-pad moves as the arrows do", "DPadRight DPadRight DPadDown", "none A B C")]
    [InlineData("an arrow with no button that way keeps the focus", "Left Left Up", "none A A A")]
    [InlineData("Tab goes round in reading order, Shift+Tab back", "Tab Tab Tab Tab S+Tab", "none A B C A C")]
    [InlineData("several presses in a frame each count", "Tab,Tab", "none B")]
    public void Keys_move_the_focus_among_the_panels_buttons(string description, string steps, string expected)
    {
        OpenPanel();
        Frame();
        var seen = new List<string> { focus.Focused?.SceneObject.Name ?? "none" };
        // In the arrow case, Up from C at x 350 goes to A, 150 to the side, and not to B, 250 to
        // the side. The last Left finds no button beyond A and stays there.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Shift stays down until the frame has run, because the presses are acted on during
            // the frame.
            var shift = step.StartsWith("S+", StringComparison.Ordinal);
            if (shift)
                keys.Press(Key.LeftShift);
            // Names joined by a comma are tapped within one frame: with "Tab,Tab" the first brings
            // the focus out on A and the second moves it to B.
            foreach (var name in step[(shift ? 2 : 0)..].Split(','))
            {
                if (Enum.TryParse<Key>(name, out var key))
                    Tap(key);
                else
                {
                    // A name that is no Key is read as a pad button, and Enum.Parse throws if it
                    // is neither, so a misspelt step fails its case.
                    var pad = Enum.Parse<PadButton>(name);
                    keys.Press(pad);
                    keys.Release(pad);
                }
            }
            Frame();
            if (shift)
                keys.Release(Key.LeftShift);
            seen.Add(focus.Focused?.SceneObject.Name ?? "none");
        }
        Assert.True(expected == string.Join(" ", seen), $"{description}: got {string.Join(" ", seen)}");
        Assert.DoesNotContain("Under", seen);
    }

    [Fact]
    public void The_button_marked_to_focus_first_takes_the_focus_at_the_first_key_and_Enter_presses_it_at_once()
    {
        var panel = OpenPanel();
        panel.Transform.Find("C")!.SceneObject.GetComponent<Button>()!.FocusFirst = true;
        Frame();
        // The first key only brings the focus out. Had Up moved it as well, it would have gone
        // from C to A.
        Tap(Key.Up);
        Frame();
        Assert.Equal("C", focus.Focused?.SceneObject.Name);

        // Closing the panel drops the focus, so after reopening, Enter has to bring it out on C
        // and press C within the same frame.
        panel.SetActive(false);
        Frame();
        panel.SetActive(true);
        Frame();
        Tap(Key.Enter);
        Frame();
        Assert.Equal(["C"], clicks);
    }

    [Fact]
    public void Enter_Space_and_the_pads_south_button_press_the_focused_button_once_per_press_and_the_game_never_sees_them()
    {
        OpenPanel();
        Frame();

        // All four presses fall in one frame, and the first Enter both brings the focus out on A
        // and clicks it.
        Tap(Key.Enter);
        Tap(Key.Enter);
        Tap(Key.Space);
        keys.Press(PadButton.South);
        Frame();

        Assert.Equal(["A", "A", "A", "A"], clicks);
        Assert.False(keys.TakePress(Key.Enter) || keys.TakePress(Key.Space) || keys.TakePress(PadButton.South));
    }

    [Fact]
    public void A_button_that_is_not_interactable_is_passed_over()
    {
        var panel = OpenPanel();
        panel.Transform.Find("A")!.SceneObject.GetComponent<Button>()!.Interactable = false;
        Frame();
        Tap(Key.Tab);
        Frame();
        Assert.Equal("B", focus.Focused?.SceneObject.Name);

        // The presses are handled in the order they came: Tab moves from B to C, and Enter then
        // clicks C in the same frame.
        Tap(Key.Tab);
        Tap(Key.Enter);
        Frame();
        Assert.Equal(["C"], clicks);
    }

    [Fact]
    public void Esc_presses_the_panels_cancel_button_and_without_one_is_left_to_the_game()
    {
        var panel = OpenPanel(withCancel: true);
        Frame();
        // No key has brought the focus out yet, so the cancel button answers without having it.
        // Escape and the pad's east button give one click each.
        Tap(Key.Escape);
        keys.Press(PadButton.East);
        Frame();
        Assert.Equal(["C", "C"], clicks);
        Assert.False(keys.TakePress(Key.Escape));

        ui.World.Destroy(panel);
        OpenPanel(withCancel: false);
        Frame();
        Tap(Key.Escape);
        Frame();
        // Still the two clicks from the first panel; Escape added none here.
        Assert.Equal(2, clicks.Count);
        Assert.True(keys.TakePress(Key.Escape));
    }

    [Fact]
    public void The_focus_leaves_a_closed_panel_and_the_next_one_gets_its_own()
    {
        var panel = OpenPanel();
        Frame();
        Tap(Key.Tab);
        Tap(Key.Tab);
        Frame();
        Assert.Equal("B", focus.Focused?.SceneObject.Name);

        panel.SetActive(false);
        Frame();
        Assert.Null(focus.Focused);

        panel.SetActive(true);
        Frame();
        // Reopening does not bring the focus back by itself. The next Tab starts again at A, not
        // at B where it was before.
        Assert.Null(focus.Focused);
        Tap(Key.Tab);
        Frame();
        Assert.Equal("A", focus.Focused?.SceneObject.Name);
    }

    [Fact]
    public void A_panel_opened_over_another_takes_the_focus_and_gives_it_back_where_it_was_as_it_closes()
    {
        OpenPanel();
        Frame();
        Tap(Key.Tab);
        Tap(Key.Tab);
        Frame();
        Assert.Equal("B", focus.Focused?.SceneObject.Name);

        var over = ui.Element("Over", ui.Root("OverRoot"), Vector2.Zero, new Vector2(1080, 1920));
        over.AddComponent<Image>();
        Button("D", over, new Vector2(540, 400));
        Button("E", over, new Vector2(540, 200));
        Frame();
        // No key is needed this time: with the focus already out on the panel below, the new one
        // takes it as it opens, on the higher of its two buttons.
        Assert.Equal("D", focus.Focused?.SceneObject.Name);
        Tap(Key.Down);
        Frame();
        Assert.Equal("E", focus.Focused?.SceneObject.Name);

        over.SetActive(false);
        Frame();
        // The panel below remembered B while it was covered, and the Enter that follows clicks it.
        Assert.Equal("B", focus.Focused?.SceneObject.Name);
        Tap(Key.Enter);
        Frame();
        Assert.Equal(["B"], clicks);

        // Opened again, the panel on top starts afresh: where its focus was went with it.
        over.SetActive(true);
        Frame();
        Assert.Equal("D", focus.Focused?.SceneObject.Name);
    }

    [Fact]
    public void The_focus_shows_after_a_key_and_hides_after_a_press_of_the_pointer()
    {
        OpenPanel();
        Frame();
        Assert.False(focus.ShowsFocus);

        Tap(Key.Down);
        Frame();
        Assert.True(focus.ShowsFocus);

        // The point (1000, 100) is clear of all three buttons, so a press that hits none of them
        // hides the focus too.
        ui.Run("p 1000 100; r; f");
        Assert.False(focus.ShowsFocus);
    }

    [Fact]
    public void A_shortcut_presses_only_its_reachable_button()
    {
        var restart = under.SceneObject.AddComponent<ButtonShortcut>();
        restart.Key = Key.R;
        // With no panel open the shortcut clicks its button directly, though nothing has the
        // focus.
        Tap(Key.R);
        Frame();
        Assert.Equal(["Under"], clicks);

        // Covered by a panel, the same key is not its.
        var panel = OpenPanel();
        var retry = panel.Transform.Find("B")!.SceneObject.AddComponent<ButtonShortcut>();
        retry.Key = Key.R;
        Frame();
        Tap(Key.R);
        Frame();
        // Both buttons now answer to R, but only B can be reached, so the covered one gains no
        // second click.
        Assert.Equal(["Under", "B"], clicks);

        retry.SceneObject.GetComponent<Button>()!.Interactable = false;
        Tap(Key.R);
        Frame();
        Assert.Equal(["Under", "B"], clicks);
        // With B switched off and the other button covered, no shortcut takes the press, and it is
        // left for the game.
        Assert.True(keys.TakePress(Key.R));
    }
}
