using System.Numerics;
using Engine.Art;

namespace Engine.Rendering;

/// <summary>
/// A textured rectangle of <see cref="Size"/> world units centred on its object, painted by its own
/// <see cref="Material"/> (conveyor belts and airflow scroll its texture). The authored texture, colour, scale and
/// offset seed the material when it is first used; from then on the material is what is drawn.
/// </summary>
public sealed class QuadRenderer : Renderer
{
    public Sprite? Texture;

    public Color Color = Color.White;

    public Vector2 Size = Vector2.One;

    public Vector2 TextureScale = Vector2.One;

    public Vector2 TextureOffset;

    private Material? material;

    /// <summary>This renderer's own material; a clone of the object gets a copy, never this one.</summary>
    public Material Material
    {
        get
        {
            if (material is null)
            {
                material = new Material { MainTexture = Texture, Color = Color };
                material.SetTextureScale(Material.MainTextureSlot, TextureScale);
                material.SetTextureOffset(Material.MainTextureSlot, TextureOffset);
            }
            return material;
        }
        set => material = value;
    }

    private Rect LocalRect => Rect.FromCenter(Vector2.Zero, Size);

    public override Bounds Bounds => BoundsOf(LocalRect, Transform.LocalToWorldMatrix);

    public override void Submit(DrawList list)
    {
        var m = Material;
        if (m.MainTexture is null || m.Color.A <= 0f)
            return;
        var scale = m.GetTextureScale(Material.MainTextureSlot);
        var offset = m.GetTextureOffset(Material.MainTextureSlot);
        list.AddQuad(m.MainTexture, RenderMatrix, LocalRect, m.Color, offset, offset + scale);
    }
}
