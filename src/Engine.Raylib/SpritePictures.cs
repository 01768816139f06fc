using System.Collections.Concurrent;
using Engine.Art;

namespace Engine.Raylib;

/// <summary>
/// The library's sprites rasterised at one scale, each with its chain of mipmaps, made off the window's thread: at
/// start-up while the window opens, and after a resize while the window goes on drawing with the pictures it has.
/// The mipmaps are box-filtered halvings of the premultiplied picture, as a driver makes them, but made here on
/// every core instead of one texture at a time on the window's thread. A large picture (a sky, the hills) is painted
/// in bands of rows on several cores, and the costliest pictures start first, so that no core is left painting a
/// whole sky while the others wait.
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

    /// <summary>Rows a band holds: small enough that the largest picture spreads over every core.</summary>
    private const int BandRows = 48;

    /// <summary>Starts drawing every sprite of <paramref name="library"/> at <paramref name="scale"/> on the thread pool.</summary>
    public static Task<SpritePictures> Draw(SpriteLibrary library, float scale) => Task.Run(() =>
    {
        var sprites = library.Sprites;
        var pictures = new MipmappedPicture[sprites.Count];
        var bandsLeft = new int[sprites.Count];
        var bands = new List<(int Sprite, int FirstRow, int Rows, long Cost)>();
        for (var i = 0; i < sprites.Count; i++)
        {
            var (width, height) = SpriteRasterizer.Size(sprites[i], scale);
            pictures[i] = MipmappedPicture.Blank(width, height);
            // Every operation of a recipe visits its shape's box of pixels: the picture's area for each is an upper bound.
            var cost = (long)width * height * Math.Max(1, sprites[i].Recipe?.Operations.Count ?? 1);
            for (var row = 0; row < height; row += BandRows)
            {
                bands.Add((i, row, Math.Min(BandRows, height - row), cost));
                bandsLeft[i]++;
            }
        }
        bands.Sort((a, b) => b.Cost != a.Cost ? b.Cost.CompareTo(a.Cost) : a.Sprite != b.Sprite ? a.Sprite.CompareTo(b.Sprite) : a.FirstRow.CompareTo(b.FirstRow));
        // One band at a time to each core, in that order.
        Parallel.ForEach(Partitioner.Create(0, bands.Count, 1), range =>
        {
            for (var b = range.Item1; b < range.Item2; b++)
            {
                var (sprite, firstRow, rows, _) = bands[b];
                var picture = pictures[sprite];
                SpriteRasterizer.Rasterize(sprites[sprite], scale, picture.Picture, firstRow, rows);
                if (Interlocked.Decrement(ref bandsLeft[sprite]) == 0)
                    picture.MakeMipmaps();
            }
        });
        return new SpritePictures(scale, pictures);
    });
}
