/*
 * Records pointer gestures as text and as events, so that a test can compare what a handler heard,
 * and in which order, with an expected list. Each handler method passes its gesture's name to
 * Write, which appends to both lists.
 */
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>Writes every gesture it receives, with its label, into a journal that several handlers may share.</summary>
internal sealed class GestureJournal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IDragBeginHandler, IDragHandler, IDragEndHandler
{
    public List<string> Entries = new();
    /// <summary>
    /// Stays with this handler even when Entries is shared. Index i means the same gesture in both
    /// lists only while no other handler writes into Entries.
    /// </summary>
    public List<PointerEvent> Events = new();
    public string Label = "";

    public void OnPointerDown(in PointerEvent pointer) => Write("down", pointer);
    public void OnPointerUp(in PointerEvent pointer) => Write("up", pointer);
    public void OnPointerClick(in PointerEvent pointer) => Write("click", pointer);
    public void OnDragBegin(in PointerEvent pointer) => Write("begin", pointer);
    public void OnDrag(in PointerEvent pointer) => Write("drag", pointer);
    public void OnDragEnd(in PointerEvent pointer) => Write("end", pointer);

    private void Write(string gesture, in PointerEvent pointer)
    {
        Entries.Add(Label.Length == 0 ? gesture : $"{Label}.{gesture}");
        Events.Add(pointer);
    }
}
