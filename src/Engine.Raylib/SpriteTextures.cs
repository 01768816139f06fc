using System.Numerics;
using Engine.Art;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The library's sprites as textures, drawn at the scale the view is drawn at, so anti-aliased edges stay one
/// window pixel wide in any window; mipmaps keep sprites that a transform shrinks smooth. The pictures are
/// rasterised off the window's thread (<see cref="SpritePictures"/>): at start-up while the window opens, and after
/// a resize while the window goes on drawing with the textures it has, which are swapped for the new ones once these
/// are ready; only the upload is on the window's thread, and it is spread: a sprite is uploaded when it is first
/// drawn, and the rest a few a frame, so the first frame waits only for what it shows. Also the backend's own
/// pictures: a soft dot for particles, a crisp disc for round line joints, and rounded rectangles made on demand at
/// the size drawn.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    /// <summary>Rounded rectangles unused for this many frames (after a resize) are unloaded.</summary>
    private const int UnusedFrames = 300;

    /// <summary>Below this change of the view's scale, sprites keep the textures they have.</summary>
    private const float RescaleTolerance = 0.04f;

    /// <summary>A new scale must hold this many frames before sprites are drawn again, so dragging a window's edge does not redraw them every frame.</summary>
    private const int SettleFrames = 12;

    /// <summary>Pictures not yet drawn uploaded at the end of each frame: about a millisecond's work under a software renderer.</summary>
    private const int UploadsPerFrame = 3;

    private readonly SpriteLibrary library;
    private readonly Texture2D[] sprites;
    private readonly Dictionary<(int Radius, int Blur), (Texture2D Texture, int LastUsed)> roundedRects = new();
    private readonly List<(int, int)> stale = new();
    private Task<SpritePictures>? drawing;

    /// <summary>The pictures of the current scale not uploaded yet, by sprite; <see cref="waitingCount"/> of them are not null.</summary>
    private readonly MipmappedPicture?[] waiting;
    private int waitingCount;
    private int nextWaiting;
    private float wantedScale;
    private int wantedSince;
    private int frame;

    /// <param name="first">The pictures started before the window opened, at the scale its asked size gives.</param>
    /// <param name="scale">Window pixels per design pixel of the view the sprites will first be drawn in.</param>
    public SpriteTextures(SpriteLibrary library, Task<SpritePictures> first, float scale)
    {
        this.library = library;
        sprites = new Texture2D[library.Sprites.Count];
        waiting = new MipmappedPicture?[sprites.Length];
        Install(first.GetAwaiter().GetResult());
        wantedScale = scale;
        // A window the display scaled on opening draws them again, at its own scale, from its first frames.
        if (Differs(scale, Scale))
            drawing = SpritePictures.Draw(library, scale);
        SoftDot = Upload(MipmappedPicture.Of(Picture(new EllipseShape(new Vector2(32f), new Vector2(28f)), 64, 64, blur: 4f), 1f), repeats: false);
        Disc = Upload(MipmappedPicture.Of(Picture(new EllipseShape(new Vector2(64f), new Vector2(63f)), 128, 128, blur: 0f), 1f), repeats: false);
    }

    /// <summary>Window pixels per sprite pixel the sprite textures were drawn for.</summary>
    public float Scale { get; private set; }

    /// <summary>The default picture of a quad without a sprite: a round dot with soft edges.</summary>
    public Texture2D SoftDot { get; }

    /// <summary>A crisp white disc filling its texture.</summary>
    public Texture2D Disc { get; }

    /// <summary>The texture of a library sprite; false for a sprite made elsewhere, which has no picture to draw.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        var index = sprite.Index;
        var known = (uint)index < (uint)sprites.Length && library.Sprites[index] == sprite;
        if (known && waiting[index] is not null)
            UploadWaiting(index);
        texture = known ? sprites[index] : default;
        return known;
    }

    /// <summary>
    /// Starts drawing the sprites again at <paramref name="scale"/> once a change of the view's scale has held for a
    /// few frames, and swaps the textures when the pictures are ready; true in the frame they were swapped.
    /// </summary>
    public bool Follow(float scale)
    {
        var swapped = false;
        if (drawing is { IsCompleted: true } ready)
        {
            drawing = null;
            Install(ready.GetAwaiter().GetResult());
            swapped = true;
        }
        if (!(scale > 0f))
            return swapped;
        if (Differs(scale, wantedScale))
        {
            wantedScale = scale;
            wantedSince = frame;
        }
        if (drawing is null && Differs(wantedScale, Scale) && frame - wantedSince >= SettleFrames)
            drawing = SpritePictures.Draw(library, wantedScale);
        return swapped;
    }

    /// <summary>
    /// A white rounded rectangle for nine-slice drawing at screen size: corners of <paramref name="radius"/> pixels,
    /// edges softened over <paramref name="blur"/> pixels each side. The picture reaches <paramref name="margin"/>
    /// pixels beyond the rectangle on every side, and its corner slices are <paramref name="corner"/> pixels wide:
    /// enough to hold the whole curve and soft edge, so the stretched slices only ever sample flat colour.
    /// </summary>
    public Texture2D RoundedRect(int radius, int blur, out int margin, out int corner)
    {
        margin = blur + 1;
        corner = margin + Math.Max(radius, blur) + 2;
        var key = (radius, blur);
        if (roundedRects.TryGetValue(key, out var entry))
        {
            roundedRects[key] = entry with { LastUsed = frame };
            return entry.Texture;
        }
        var side = 2 * corner + 4;
        var shape = new RoundedRectangleShape(new Rect(margin, margin, side - 2 * margin, side - 2 * margin), radius);
        var texture = Upload(SpriteRasterizer.Rasterize(Picture(shape, side, side, blur), 1f, out _, out _), side, side, repeats: false, levels: 1);
        roundedRects[key] = (texture, frame);
        return texture;
    }

    public void EndFrame()
    {
        frame++;
        for (var uploads = 0; waitingCount > 0 && uploads < UploadsPerFrame; nextWaiting = (nextWaiting + 1) % waiting.Length)
        {
            if (waiting[nextWaiting] is null)
                continue;
            UploadWaiting(nextWaiting);
            uploads++;
        }
        if (frame % 60 != 0)
            return;
        foreach (var (key, entry) in roundedRects)
        {
            if (frame - entry.LastUsed > UnusedFrames)
                stale.Add(key);
        }
        foreach (var key in stale)
        {
            UnloadTexture(roundedRects[key].Texture);
            roundedRects.Remove(key);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var texture in sprites)
        {
            if (texture.Id != 0)
                UnloadTexture(texture);
        }
        foreach (var (_, entry) in roundedRects)
            UnloadTexture(entry.Texture);
        roundedRects.Clear();
        UnloadTexture(SoftDot);
        UnloadTexture(Disc);
    }

    private static bool Differs(float scale, float other) => MathF.Abs(scale - other) > RescaleTolerance * other;

    private void Install(SpritePictures pictures)
    {
        for (var i = 0; i < sprites.Length; i++)
        {
            if (sprites[i].Id != 0)
                UnloadTexture(sprites[i]);
            sprites[i] = default;
            waiting[i] = pictures.Pictures[i];
        }
        waitingCount = sprites.Length;
        nextWaiting = 0;
        Scale = pictures.Scale;
    }

    private void UploadWaiting(int index)
    {
        var picture = waiting[index]!.Value;
        waiting[index] = null;
        waitingCount--;
        sprites[index] = Upload(picture.Pixels, picture.Width, picture.Height, library.Sprites[index].Repeats, picture.Levels);
    }

    private static Sprite Picture(Shape shape, int width, int height, float blur)
    {
        var recipe = new SpriteRecipe([new ShapeOperation(ShapeOperationKind.Fill, shape, Paint.Solid(Engine.Rendering.Color.White), 0f, blur, Vector2.Zero, null)]);
        return new Sprite("(backend)", width, height, Sprite.DefaultPixelsPerUnit, new Vector2(0.5f), default, false, recipe);
    }

    private static Texture2D Upload(MipmappedPicture picture, bool repeats) => Upload(picture.Pixels, picture.Width, picture.Height, repeats, picture.Levels);

    /// <param name="levels">How many pictures <paramref name="rgba"/> holds: the picture and its mipmaps, or 1 for none.</param>
    private static unsafe Texture2D Upload(byte[] rgba, int width, int height, bool repeats, int levels)
    {
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(texture, repeats ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
    }
}
