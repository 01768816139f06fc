namespace Engine.Input;

/// <summary>
/// Where the keys and the gamepad come from: the window backend, or nothing in headless runs (tests press keys
/// through <see cref="KeyInput"/> directly). <see cref="KeyInput"/> asks its source once per frame, at the start
/// of the input phase.
/// </summary>
public interface IKeySource
{
    /// <summary>Reports every press and release since the last call, in the order they happened, and the stick's position.</summary>
    void Feed(KeyInput input);
}
