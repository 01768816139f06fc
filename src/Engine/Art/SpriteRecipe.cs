namespace Engine.Art;

/// <summary>How a sprite is drawn: shape operations painted in order onto a transparent picture of the sprite's size.</summary>
internal sealed record SpriteRecipe(IReadOnlyList<ShapeOperation> Operations);
