namespace Engine.Input;

/// <summary>
/// The common base of the pointer handler interfaces. A scene object receives pointer gestures when one of its
/// live, enabled components implements any of them.
/// </summary>
public interface IPointerHandler;
