using Engine.Art;

namespace Engine.Rendering;

/// <summary>Draws one sprite at its object's transform, tinted by <see cref="Color"/>, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;

    /// <summary>Multiplies the sprite's pixels; its alpha is the sprite's opacity.</summary>
    public Color Color = Color.White;

    public bool FlipX;

    public bool FlipY;

    /// <summary>The sprite's rectangle under the transform; a point at the object's position while there is no sprite.</summary>
    public override Bounds Bounds => Sprite is { } sprite
        ? BoundsOf(sprite.LocalRect, Transform.LocalToWorldMatrix)
        : new Bounds(Transform.Position, default);

    public override void Submit(DrawList list)
    {
        if (Sprite is { } sprite && Color.A > 0f)
            list.AddSprite(sprite, RenderMatrix, Color, FlipX, FlipY);
    }
}
