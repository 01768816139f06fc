using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Art;

/// <summary>
/// A named picture of the sprite library: its size in pixels, how many of them make a world unit, and its pivot
/// (the point that sits on the renderer's position, as a fraction of the size from the bottom left). The metadata
/// is all a headless run needs (renderer bounds depend on it); the window backend draws the pixels from the recipe.
/// </summary>
public sealed class Sprite : IAsset
{
    /// <summary>96 design pixels per world unit: the 1920-pixel design height over the 20-unit view.</summary>
    public const float DefaultPixelsPerUnit = 96f;

    public Sprite(string name, int width, int height, float pixelsPerUnit = DefaultPixelsPerUnit, Vector2? pivot = null)
        : this(name, width, height, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f), default, false, null)
    {
    }

    internal Sprite(string name, int width, int height, float pixelsPerUnit, Vector2 pivot, Vector4 sliceBorder, bool repeats, SpriteRecipe? recipe)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit is a positive number.");
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
        SliceBorder = sliceBorder;
        Repeats = repeats;
        Recipe = recipe;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The pivot as a fraction of the size, from the bottom left: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The fixed borders of a nine-slice sprite in pixels (left, bottom, right, top); zero for a plain sprite.</summary>
    public Vector4 SliceBorder { get; }

    /// <summary>True when the picture tiles: texture coordinates beyond 0..1 repeat it (belts, airflow).</summary>
    public bool Repeats { get; }

    public Vector2 PixelSize => new(Width, Height);

    public Vector2 WorldSize => PixelSize / PixelsPerUnit;

    /// <summary>The picture's rectangle in world units around its pivot, before any transform.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = WorldSize;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Position in its library, by which a backend keeps its texture; -1 for a sprite made outside one.</summary>
    public int Index { get; internal set; } = -1;

    internal SpriteRecipe? Recipe { get; }

    public override string ToString() => $"sprite '{Name}' ({Width}×{Height} px)";
}
