namespace Engine.Input;

/// <summary>
/// A button of a gamepad, by where it sits rather than what it is printed with: the face buttons by compass
/// point (south is A on one maker's pads and the cross on another's), the d-pad, the shoulders and the two in the
/// middle.
/// </summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
}
