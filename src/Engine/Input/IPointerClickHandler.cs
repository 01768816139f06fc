namespace Engine.Input;

/// <summary>
/// Told when the press that landed on its object is released. When that release also ends a drag, the click
/// arrives before the drag end, so a handler that tracks the drag can still tell the click belongs to it.
/// </summary>
public interface IPointerClickHandler : IPointerHandler
{
    void OnPointerClick(in PointerEvent pointer);
}
