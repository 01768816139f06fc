using System.Numerics;
using Engine.Art;

namespace Engine.Rendering;

/// <summary>
/// How a textured quad is painted: its texture, a tint, and per texture slot a scale and an offset of the texture
/// coordinates (a scale of (w, h) repeats a repeating texture w times across and h times up; a growing offset
/// scrolls it). The quad draws the slot <see cref="MainTextureSlot"/>; other slots are kept for whoever sets them.
/// Each quad renderer makes its own from its authored fields, so a clone of an object never shares one.
/// </summary>
public sealed class Material
{
    public const string MainTextureSlot = "_MainTex";

    private readonly Dictionary<string, (Vector2 Scale, Vector2 Offset)> slots = new(StringComparer.Ordinal);

    public Sprite? MainTexture;

    public Color Color = Color.White;

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureSlot);
        set => SetTextureScale(MainTextureSlot, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureSlot);
        set => SetTextureOffset(MainTextureSlot, value);
    }

    /// <summary>The scale of a slot's texture coordinates; (1, 1) for a slot never set.</summary>
    public Vector2 GetTextureScale(string slot) => slots.TryGetValue(slot, out var s) ? s.Scale : Vector2.One;

    /// <summary>The offset of a slot's texture coordinates; (0, 0) for a slot never set.</summary>
    public Vector2 GetTextureOffset(string slot) => slots.TryGetValue(slot, out var s) ? s.Offset : Vector2.Zero;

    public void SetTextureScale(string slot, Vector2 scale) => slots[slot] = (scale, GetTextureOffset(slot));

    public void SetTextureOffset(string slot, Vector2 offset) => slots[slot] = (GetTextureScale(slot), offset);

}
