namespace Engine.Input;

/// <summary>Told when the press that landed on its object is released, wherever the pointer is then.</summary>
public interface IPointerUpHandler : IPointerHandler
{
    void OnPointerUp(in PointerEvent pointer);
}
