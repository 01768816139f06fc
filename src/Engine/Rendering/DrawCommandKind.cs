namespace Engine.Rendering;

public enum DrawCommandKind
{
    /// <summary>A textured parallelogram; without a sprite, the backend's built-in soft disc.</summary>
    Quad,

    /// <summary>A sprite stretched over a parallelogram with its borders kept at a fixed size (panels, buttons).</summary>
    NineSlice,

    /// <summary>A flat rectangle with rounded corners, crisp or softened by a blur (panels without a sprite, their shadows).</summary>
    RoundedRect,

    /// <summary>A run of text inside a rectangle.</summary>
    Text,

    /// <summary>A polyline of some width with round joints and caps (ropes).</summary>
    Line,
}
