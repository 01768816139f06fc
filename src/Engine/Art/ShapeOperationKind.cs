namespace Engine.Art;

internal enum ShapeOperationKind
{
    /// <summary>Paints the shape.</summary>
    Fill,

    /// <summary>Paints a band of the given width just inside the shape's edge.</summary>
    Outline,

    /// <summary>Paints the shape moved by an offset with a wide soft edge, usually dark and translucent, under what follows.</summary>
    Shadow,

    /// <summary>Paints the shape softly, usually light and translucent, and usually clipped to the shape it lights.</summary>
    Highlight,
}
