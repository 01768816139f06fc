using Engine.Core;
using Engine.Input;
using Engine.Reactive;

/// <summary>
/// Turns the pointer gestures on the level's touch surface into four signals: a tap fires the cannon, a drag
/// aims it. Its one rule: a click that arrives while a drag is in progress is not a tap, so the release that
/// ends a drag never also fires a shot.
/// </summary>
public class TouchController : Component, IDragBeginHandler, IDragHandler, IDragEndHandler, IPointerClickHandler
{
    // Run-time wiring, not authored content: a copy of the object must not share its signals.
    [NonSerialized] public Signal OnTapAction = new();
    [NonSerialized] public Signal OnDragAction = new();
    [NonSerialized] public Signal OnDragBeginAction = new();
    [NonSerialized] public Signal OnDragEndAction = new();

    public bool isDragging { get; private set; }

    /// <summary>Drops every earlier subscriber: the level calls it once while it is set up, before anything of it subscribes.</summary>
    public void ResetActions()
    {
        OnTapAction = new Signal();
        OnDragAction = new Signal();
        OnDragBeginAction = new Signal();
        OnDragEndAction = new Signal();
    }

    public void OnDragBegin(in PointerEvent pointer)
    {
        OnDragBeginAction?.Execute();
        isDragging = true;
    }

    public void OnDrag(in PointerEvent pointer) => OnDragAction?.Execute();

    public void OnDragEnd(in PointerEvent pointer)
    {
        OnDragEndAction?.Execute();
        isDragging = false;
    }

    public void OnPointerClick(in PointerEvent pointer)
    {
        if (!isDragging)
            OnTapAction?.Execute();
    }
}
