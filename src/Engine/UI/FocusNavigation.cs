using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Which button the keys and the pad act on. Focus lives only while a panel covers the level
/// (<see cref="CanvasSystem.IsViewCovered"/>), among the buttons a click could reach then
/// (<see cref="Button.IsReachable"/>): so the buttons of the panel on top, never those under it or the level's
/// own. At the first key pressed while a panel is open, its <see cref="Button.FocusFirst"/> button takes the focus
/// (else its first button in reading order), and that key then acts from there: Enter presses it. A panel opened
/// over another takes the focus as its own; when it closes, the focus goes back to the button it had on the panel
/// under it (the one that opened it, most often), as the player left it.
/// <para>
/// In the input phase, while a panel is open, it takes the navigation keys from <see cref="KeyInput"/>: the arrows
/// and the d-pad move the focus to the nearest button that way, Tab and Shift+Tab to the next and previous in
/// reading order (rows top to bottom, each left to right); Enter, Space and the pad's south button press the
/// focused button; Esc and the pad's east button press the reachable <see cref="Button.IsCancel"/> button, and are
/// left to the game when there is none. With no panel open it takes nothing: the keys are the level's.
/// </para>
/// The UI draws the focus from <see cref="Focused"/> while <see cref="ShowsFocus"/> is true.
/// </summary>
public sealed class FocusNavigation : EngineSystem
{
    /// <summary>Buttons whose middles lie within this many canvas pixels of height share a row in reading order.</summary>
    private const float RowTolerance = 24f;

    private static readonly Comparison<Button> ReadingOrder = CompareReadingOrder;

    private readonly World world;
    private readonly List<Button> buttons = new();
    private readonly List<Button> candidates = new();

    // The focus each panel had when another opened over it, the panel on top last.
    private readonly List<Button> covered = new();
    private bool revealing;

    public FocusNavigation(World world) => this.world = world;

    public override SystemPlace Place => SystemPlace.Focus;

    /// <summary>The world's focus, added if it has none, with the canvas and the key input it reads.</summary>
    public static FocusNavigation Install(World world)
    {
        if (world.GetSystem<FocusNavigation>() is { } existing)
            return existing;
        if (world.GetSystem<CanvasSystem>() is null)
            world.AddSystem(new CanvasSystem(world));
        KeyInput.Install(world);
        return world.AddSystem(new FocusNavigation(world));
    }

    /// <summary>The button Enter presses; null while no panel is open or it has no reachable button.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True while the keys or the pad were used last, so the focus should be drawn; a press of the pointer hides it.</summary>
    public bool ShowsFocus { get; private set; }

    /// <summary>Gives the focus to a button of the open panel (the UI's own choice, say when a panel shows a new page).</summary>
    public void Focus(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Focused = button;
    }

    internal void Add(Button button) => buttons.Add(button);

    internal void Remove(Button button) => buttons.Remove(button);

    protected internal override void DeliverInput()
    {
        var keys = world.Require<KeyInput>();
        var canvas = world.Require<CanvasSystem>();
        if (keys.AnyPressed)
            ShowsFocus = true;
        if (world.GetSystem<PointerInput>() is { AnyPressed: true })
            ShowsFocus = false;
        // Frames without a key to act on and without a focus to keep look at nothing: play pays nothing for the focus.
        if (!keys.AnyPressed && Focused is null)
            return;
        if (!canvas.IsViewCovered)
        {
            Focused = null;
            covered.Clear();
            return;
        }
        if (Focused is { IsReachable: false } lost)
        {
            // Still shown, it lies under a panel opened over it; closed, it is gone with its panel.
            if (lost.IsActiveAndEnabled)
                covered.Add(lost);
            Focused = null;
        }
        Focused ??= TakeUncovered();
        // Where nothing had the focus, the first key that moves it only brings it out on the panel's first button.
        revealing = Focused is null;
        if (Focused is null)
            Focused = FindCandidates() ? DefaultFocus() : null;

        while (keys.TakePress(Key.Tab))
            Step(keys.IsDown(Key.LeftShift) || keys.IsDown(Key.RightShift) ? -1 : 1);
        Move(keys, Key.Up, PadButton.DPadUp, Vector2.UnitY);
        Move(keys, Key.Down, PadButton.DPadDown, -Vector2.UnitY);
        Move(keys, Key.Left, PadButton.DPadLeft, -Vector2.UnitX);
        Move(keys, Key.Right, PadButton.DPadRight, Vector2.UnitX);
        while (keys.TakePress(Key.Enter) || keys.TakePress(Key.KeypadEnter) || keys.TakePress(Key.Space) || keys.TakePress(PadButton.South))
        {
            // A press may close the panel: a second press in the same frame then finds the focus no longer reachable.
            if (Focused is { IsReachable: true } focused)
                focused.Press();
        }
        if (keys.WasPressed(Key.Escape) || keys.WasPressed(PadButton.East))
            PressCancel(keys);
    }

    private void PressCancel(KeyInput keys)
    {
        FindCandidates();
        foreach (var button in candidates)
        {
            if (!button.IsCancel)
                continue;
            while (keys.TakePress(Key.Escape) || keys.TakePress(PadButton.East))
                button.Press();
            return;
        }
    }

    private void Move(KeyInput keys, Key key, PadButton padButton, Vector2 direction)
    {
        while (keys.TakePress(key) || keys.TakePress(padButton))
        {
            if (StopsBeforeMoving())
                continue;
            Focused = Nearest(Focused!.Center, direction) ?? Focused;
        }
    }

    private void Step(int by)
    {
        if (StopsBeforeMoving())
            return;
        candidates.Sort(ReadingOrder);
        var index = candidates.IndexOf(Focused!);
        Focused = candidates[((index + by) % candidates.Count + candidates.Count) % candidates.Count];
    }

    /// <summary>
    /// Gathers the candidates for a move; true when the move ends there: there is no button, or this is the key that
    /// brings the focus out.
    /// </summary>
    private bool StopsBeforeMoving()
    {
        if (!FindCandidates())
            return true;
        if (Focused is null || !candidates.Contains(Focused))
        {
            Focused = DefaultFocus();
            return true;
        }
        var reveal = revealing;
        revealing = false;
        return reveal;
    }

    /// <summary>
    /// The focus a panel had before another covered it, once that panel is on top again; the focus of panels since
    /// closed is forgotten.
    /// </summary>
    private Button? TakeUncovered()
    {
        for (var i = covered.Count - 1; i >= 0; i--)
        {
            var button = covered[i];
            if (button.IsReachable)
            {
                covered.RemoveRange(i, covered.Count - i);
                return button;
            }
            if (!button.IsActiveAndEnabled)
                covered.RemoveAt(i);
        }
        return null;
    }

    /// <summary>Fills <see cref="candidates"/> with the reachable buttons; false when there is none.</summary>
    private bool FindCandidates()
    {
        candidates.Clear();
        foreach (var button in buttons)
        {
            if (button.IsReachable)
                candidates.Add(button);
        }
        return candidates.Count > 0;
    }

    private Button DefaultFocus()
    {
        foreach (var button in candidates)
        {
            if (button.FocusFirst)
                return button;
        }
        candidates.Sort(ReadingOrder);
        return candidates[0];
    }

    /// <summary>
    /// The candidate whose middle lies most nearly straight ahead in <paramref name="direction"/>: the distance along
    /// it, plus twice the distance aside, so a button in line beats a nearer one off to the side.
    /// </summary>
    private Button? Nearest(Vector2 from, Vector2 direction)
    {
        Button? best = null;
        var bestScore = float.PositiveInfinity;
        var across = new Vector2(-direction.Y, direction.X);
        foreach (var button in candidates)
        {
            var offset = button.Center - from;
            var along = Vector2.Dot(offset, direction);
            if (along < 1f)
                continue;
            var score = along + 2f * MathF.Abs(Vector2.Dot(offset, across));
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    private static int CompareReadingOrder(Button a, Button b)
    {
        var (ca, cb) = (a.Center, b.Center);
        if (MathF.Abs(ca.Y - cb.Y) > RowTolerance)
            return cb.Y.CompareTo(ca.Y);
        return ca.X.CompareTo(cb.X);
    }
}
