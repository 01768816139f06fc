namespace Engine.Input;

/// <summary>Told when a press lands on its object.</summary>
public interface IPointerDownHandler : IPointerHandler
{
    void OnPointerDown(in PointerEvent pointer);
}
