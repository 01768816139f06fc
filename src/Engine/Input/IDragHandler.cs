namespace Engine.Input;

/// <summary>Told once in every frame in which a drag that began on its object moved, even outside the object.</summary>
public interface IDragHandler : IPointerHandler
{
    void OnDrag(in PointerEvent pointer);
}
