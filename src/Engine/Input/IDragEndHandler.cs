namespace Engine.Input;

/// <summary>Told when a drag that began on its object ends with the release.</summary>
public interface IDragEndHandler : IPointerHandler
{
    void OnDragEnd(in PointerEvent pointer);
}
