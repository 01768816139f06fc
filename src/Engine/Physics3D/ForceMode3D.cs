namespace Engine.Physics3D;

public enum ForceMode3D
{
    /// <summary>A force (or torque), acting over the next physics step.</summary>
    Force,

    /// <summary>An impulse (or angular impulse), changing the velocity at once.</summary>
    Impulse,
}
