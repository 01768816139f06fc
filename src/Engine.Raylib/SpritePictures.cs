using Engine.Art;

namespace Engine.Raylib;

/// <summary>
/// The library's sprites rasterised at one scale, each with its chain of mipmaps, made off the window's thread: at
/// start-up while the window opens, and after a resize while the window goes on drawing with the pictures it has.
/// The mipmaps are box-filtered halvings of the premultiplied picture, as a driver makes them, but made here on
/// every core instead of one texture at a time on the window's thread.
/// </summary>
internal sealed class SpritePictures
{
    private SpritePictures(float scale, MipmappedPicture[] pictures)
    {
        Scale = scale;
        Pictures = pictures;
    }

    /// <summary>Window pixels per sprite pixel the pictures were drawn for.</summary>
    public float Scale { get; }

    /// <summary>One picture per sprite of the library, by <see cref="Sprite.Index"/>.</summary>
    public IReadOnlyList<MipmappedPicture> Pictures { get; }

    /// <summary>Starts drawing every sprite of <paramref name="library"/> at <paramref name="scale"/> on the thread pool.</summary>
    public static Task<SpritePictures> Draw(SpriteLibrary library, float scale) => Task.Run(() =>
    {
        var pictures = new MipmappedPicture[library.Sprites.Count];
        Parallel.For(0, pictures.Length, i => pictures[i] = MipmappedPicture.Of(library.Sprites[i], scale));
        return new SpritePictures(scale, pictures);
    });
}
