namespace Engine.Input;

/// <summary>
/// Where the pointer comes from: the window backend's mouse or touch, or a script in headless runs.
/// <see cref="PointerInput"/> asks its source once per frame, at the start of the input phase.
/// </summary>
public interface IPointerSource
{
    /// <summary>Reports this frame's pointer changes through <see cref="PointerInput.Track"/> or its press, move and release methods.</summary>
    void Feed(PointerInput input, int frame);
}
