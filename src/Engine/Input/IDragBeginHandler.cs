namespace Engine.Input;

/// <summary>Told when the pointer, pressed on its object, has moved far enough to count as a drag.</summary>
public interface IDragBeginHandler : IPointerHandler
{
    void OnDragBegin(in PointerEvent pointer);
}
