namespace Engine.Core;

/// <summary>
/// Where an engine system stands in the frame. A world keeps its systems in this order and calls each hook of the
/// frame (physics step, physics events, input, drawing, shutdown) on them in it; a world holds one system a place.
/// </summary>
public enum SystemPlace
{
    /// <summary>Before the 2D physics: a transform that a 3D body turns (a rotor) moves its 2D colliders in the same step.</summary>
    Physics3D,
    Physics2D,
    Pointer,
    /// <summary>After the pointer, as a frame's clicks come before its keys.</summary>
    Keys,
    /// <summary>After the keys: the focus of an open panel takes the navigation keys before the game's components see them.</summary>
    Focus,
    Canvas,
    Window,
    Render,
    /// <summary>After the drawing: the sink is fed once the frame's sounds have all been asked for.</summary>
    Audio,
}
