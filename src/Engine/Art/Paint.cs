using Engine.Rendering;

namespace Engine.Art;

/// <summary>The colour of an operation: one colour, or a vertical gradient from the top of its shape to the bottom.</summary>
internal readonly record struct Paint(Color Top, Color Bottom, float TopY, float BottomY)
{
    public static Paint Solid(Color color) => new(color, color, 0f, 0f);

    public Color At(float y)
    {
        if (TopY == BottomY)
            return Top;
        var t = Math.Clamp((TopY - y) / (TopY - BottomY), 0f, 1f);
        return Top + (Bottom - Top) * t;
    }
}
