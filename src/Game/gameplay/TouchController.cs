using Engine.Core;
using Engine.Input;
using Engine.Reactive;
using Engine.UI;

/// <summary>
/// Turns the player's input on the level into signals: a tap fires the cannon, a drag aims it. Its one rule: a
/// click that arrives while a drag is in progress is not a tap, so the release that ends a drag never also fires a
/// shot.
/// <para>
/// Keys and the pad play the level too, while no panel covers it (<see cref="CanvasSystem.IsViewCovered"/>): Space,
/// Enter and the pad's south button tap; ←/→ (or A/D), the d-pad and the left stick turn the aim at a steady rate
/// while held, a fifth as fast with Shift; each notch of the mouse wheel turns it by a fine step. The turns come as
/// <see cref="OnAimAction"/>, which the cannon applies to the same aim point a drag moves.
/// </para>
/// </summary>
public class TouchController : Component, IDragBeginHandler, IDragHandler, IDragEndHandler, IPointerClickHandler
{
    /// <summary>The whole 110° arc of the shipped cannon in under three seconds, yet a single frame's turn stays below a degree.</summary>
    public const float AimDegreesPerSecond = 40f;

    /// <summary>With Shift held: a degree in an eighth of a second, for the last touch on a shot.</summary>
    public const float FineAimDegreesPerSecond = AimDegreesPerSecond / 5f;

    /// <summary>One notch of the mouse wheel, as fine as the eye follows on the dotted preview.</summary>
    public const float WheelAimDegrees = 0.5f;

    // Run-time wiring, not authored content: a copy of the object must not share its signals.
    [NonSerialized] public Signal OnTapAction = new();
    [NonSerialized] public Signal OnDragAction = new();
    [NonSerialized] public Signal OnDragBeginAction = new();
    [NonSerialized] public Signal OnDragEndAction = new();

    /// <summary>Executed in each frame an aim key, the d-pad or the stick is held, and for each turn of the wheel, with the degrees to turn the aim by (positive to the left, anticlockwise).</summary>
    [NonSerialized] public Signal<float> OnAimAction = new();

    private KeyInput keys = null!;
    private PointerInput pointer = null!;
    private CanvasSystem canvas = null!;

    public bool isDragging { get; private set; }

    /// <summary>While set, the player's gestures do nothing: the game plays the level itself (a hint showing a shot).</summary>
    [NonSerialized] public bool IsLocked;

    /// <summary>
    /// Locked, or with the world paused, the level fires and aims at nothing: not even for a click that arrives while
    /// the pause panel is still fading in. A drag's begin and end still pass while paused, so one never hangs open.
    /// </summary>
    private bool TakesInput => !IsLocked && !World.Paused;

    /// <summary>Drops every earlier subscriber: the level calls it once while it is set up, before anything of it subscribes.</summary>
    public void ResetActions()
    {
        OnTapAction = new Signal();
        OnDragAction = new Signal();
        OnDragBeginAction = new Signal();
        OnDragEndAction = new Signal();
        OnAimAction = new Signal<float>();
    }

    public void OnDragBegin(in PointerEvent pointer)
    {
        if (!IsLocked)
            OnDragBeginAction?.Execute();
        isDragging = true;
    }

    public void OnDrag(in PointerEvent pointer)
    {
        if (TakesInput)
            OnDragAction?.Execute();
    }

    public void OnDragEnd(in PointerEvent pointer)
    {
        if (!IsLocked)
            OnDragEndAction?.Execute();
        isDragging = false;
    }

    public void OnPointerClick(in PointerEvent pointer) => Tap();

    protected override void Awake()
    {
        keys = World.Require<KeyInput>();
        pointer = World.Require<PointerInput>();
        canvas = World.Require<CanvasSystem>();
    }

    protected override void Update()
    {
        var turn = Math.Clamp(Held(Key.Left, Key.A, PadButton.DPadLeft) - Held(Key.Right, Key.D, PadButton.DPadRight) - keys.Stick.X, -1f, 1f);
        var wheel = pointer.WheelSteps;
        // Most frames bring no key at all: those never ask the UI whether a panel covers the level.
        if (!TakesInput || (!keys.AnyPressed && turn == 0f && wheel == 0f) || canvas.IsViewCovered)
            return;
        while (keys.TakePress(Key.Space) || keys.TakePress(Key.Enter) || keys.TakePress(Key.KeypadEnter) || keys.TakePress(PadButton.South))
            Tap();
        if (turn == 0f && wheel == 0f)
            return;
        var fine = keys.IsDown(Key.LeftShift) || keys.IsDown(Key.RightShift);
        var rate = fine ? FineAimDegreesPerSecond : AimDegreesPerSecond;
        OnAimAction?.Execute(turn * rate * World.Time.DeltaTime + wheel * WheelAimDegrees);
    }

    private float Held(Key key, Key other, PadButton padButton) =>
        keys.IsDown(key) || keys.IsDown(other) || keys.IsDown(padButton) ? 1f : 0f;

    private void Tap()
    {
        if (!isDragging && TakesInput)
            OnTapAction?.Execute();
    }
}
