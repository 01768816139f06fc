using Engine.Art;

namespace Engine.Raylib;

/// <summary>
/// A premultiplied RGBA picture followed by its mipmaps, each half the size of the one before (rounded down, at
/// least one pixel) down to 1×1, packed one after another as the window library uploads them.
/// </summary>
internal readonly record struct MipmappedPicture(byte[] Pixels, int Width, int Height, int Levels)
{
    /// <summary>A sprite's picture at a scale with its mipmaps below it, painted straight into the chain's first level.</summary>
    public static MipmappedPicture Of(Sprite sprite, float scale)
    {
        var (width, height) = SpriteRasterizer.Size(sprite, scale);
        return Of(width, height, pixels => SpriteRasterizer.Rasterize(sprite, scale, pixels.AsSpan(0, width * height * 4)));
    }

    /// <summary>A picture of <paramref name="width"/>×<paramref name="height"/> with room for its mipmaps, all blank.</summary>
    public static MipmappedPicture Blank(int width, int height)
    {
        var levels = 1;
        var total = width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h;
        }
        return new MipmappedPicture(new byte[total * 4], width, height, levels);
    }

    /// <summary>
    /// The picture of <paramref name="width"/>×<paramref name="height"/> that <paramref name="paint"/> writes into the
    /// first bytes of the chain, with its mipmaps below it.
    /// </summary>
    public static MipmappedPicture Of(int width, int height, Action<byte[]> paint)
    {
        var picture = Blank(width, height);
        paint(picture.Pixels);
        picture.MakeMipmaps();
        return picture;
    }

    /// <summary>The bytes of the picture itself, the chain's first level.</summary>
    public Span<byte> Picture => Pixels.AsSpan(0, Width * Height * 4);

    /// <summary>Fills the mipmaps from the picture: each level halves the one above it.</summary>
    public void MakeMipmaps()
    {
        var source = 0;
        var target = Width * Height * 4;
        for (int w = Width, h = Height; w > 1 || h > 1;)
        {
            var halfWidth = Math.Max(1, w / 2);
            var halfHeight = Math.Max(1, h / 2);
            Halve(Pixels.AsSpan(source, w * h * 4), w, h, Pixels.AsSpan(target, halfWidth * halfHeight * 4), halfWidth, halfHeight);
            source = target;
            target += halfWidth * halfHeight * 4;
            (w, h) = (halfWidth, halfHeight);
        }
    }

    /// <summary>Each pixel of the half-size picture is the mean of the 2×2 (or, at an odd edge, fewer) pixels it covers.</summary>
    private static void Halve(ReadOnlySpan<byte> from, int width, int height, Span<byte> to, int halfWidth, int halfHeight)
    {
        for (var y = 0; y < halfHeight; y++)
        {
            var y0 = 2 * y;
            var y1 = Math.Min(y0 + 1, height - 1);
            for (var x = 0; x < halfWidth; x++)
            {
                var x0 = 2 * x;
                var x1 = Math.Min(x0 + 1, width - 1);
                for (var channel = 0; channel < 4; channel++)
                {
                    var sum = from[(y0 * width + x0) * 4 + channel] + from[(y0 * width + x1) * 4 + channel] +
                        from[(y1 * width + x0) * 4 + channel] + from[(y1 * width + x1) * 4 + channel];
                    to[(y * halfWidth + x) * 4 + channel] = (byte)((sum + 2) / 4);
                }
            }
        }
    }
}
