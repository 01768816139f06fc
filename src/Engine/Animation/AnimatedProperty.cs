namespace Engine.Animation;

/// <summary>What one track of a clip keys. Content writes these as "position.x", "rotation", "scale.y", "color.a" (of a sprite renderer or a UI element), "active".</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local rotation about z in degrees.</summary>
    Rotation,

    ScaleX,
    ScaleY,
    ScaleZ,
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    /// <summary>The active flag of a child object: on while the last key reached is 0.5 or more.</summary>
    Active,
}
