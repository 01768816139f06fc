using System.Buffers;
using System.Numerics;
using Engine.Rendering;

namespace Engine.Art;

/// <summary>
/// Paints a recipe into pixels. Every edge is anti-aliased from the shape's signed distance (coverage falls from 1
/// to 0 across one output pixel), soft edges spread that fall over the blur width, and the result is dithered so
/// that gentle gradients show no bands. Pixels come out premultiplied by alpha, which filters and blends without
/// dark fringes; rows run from the top of the picture down, as image formats expect.
/// </summary>
public static class SpriteRasterizer
{
    /// <summary>The picture of <paramref name="sprite"/> at <paramref name="scale"/> output pixels per sprite pixel.</summary>
    public static byte[] Rasterize(Sprite sprite, float scale, out int width, out int height)
    {
        (width, height) = Size(sprite, scale);
        var pixels = new byte[width * height * 4];
        Rasterize(sprite, scale, pixels);
        return pixels;
    }

    /// <summary>The size in pixels of the picture of <paramref name="sprite"/> at <paramref name="scale"/>.</summary>
    public static (int Width, int Height) Size(Sprite sprite, float scale) =>
        (Math.Max(1, (int)MathF.Round(sprite.Width * scale)), Math.Max(1, (int)MathF.Round(sprite.Height * scale)));

    /// <summary>
    /// Paints the picture of <paramref name="sprite"/> at <paramref name="scale"/> into <paramref name="pixels"/>, four
    /// bytes a pixel of its <see cref="Size"/>. The colours are summed in a buffer of the thread's, used again for the
    /// next picture: a window's start-up paints every sprite at once, on every core.
    /// </summary>
    public static void Rasterize(Sprite sprite, float scale, Span<byte> pixels) =>
        Rasterize(sprite, scale, pixels, 0, Size(sprite, scale).Height);

    /// <summary>
    /// Paints only the rows <paramref name="firstRow"/> to <paramref name="firstRow"/> + <paramref name="rowCount"/> − 1
    /// (from the top) of the picture into <paramref name="pixels"/>, the whole picture's bytes, and leaves the other
    /// rows as they are. A pixel comes out the same whichever band paints it, so several threads can share one large
    /// picture.
    /// </summary>
    public static void Rasterize(Sprite sprite, float scale, Span<byte> pixels, int firstRow, int rowCount)
    {
        if (sprite.Recipe is not { } recipe)
            throw new InvalidOperationException($"{sprite} has no recipe to draw.");
        var (width, height) = Size(sprite, scale);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{sprite} at scale {scale} is {width}×{height} pixels, {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        if (firstRow < 0 || rowCount < 0 || firstRow + rowCount > height)
            throw new ArgumentOutOfRangeException(nameof(rowCount), $"rows {firstRow} to {firstRow + rowCount - 1} are not within the {height} rows of {sprite} at scale {scale}.");
        var band = new Band(width, height, firstRow, rowCount, width / (float)sprite.Width, height / (float)sprite.Height);
        var premultiplied = ArrayPool<Vector4>.Shared.Rent(width * rowCount);
        try
        {
            Array.Clear(premultiplied, 0, width * rowCount);
            foreach (var operation in recipe.Operations)
                Paint(operation, premultiplied, band);
            Quantize(premultiplied, band, pixels);
        }
        finally
        {
            ArrayPool<Vector4>.Shared.Return(premultiplied);
        }
    }

    /// <summary>The picture with straight alpha, as image files and window icons take it.</summary>
    public static byte[] RasterizeStraight(Sprite sprite, float scale, out int width, out int height)
    {
        var pixels = Rasterize(sprite, scale, out width, out height);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var alpha = pixels[i + 3];
            if (alpha is 0 or 255)
                continue;
            for (var c = i; c < i + 3; c++)
                pixels[c] = (byte)Math.Min(255, (pixels[c] * 255 + alpha / 2) / alpha);
        }
        return pixels;
    }

    /// <summary>The rows of a picture being painted, and the picture's size and scale.</summary>
    private readonly record struct Band(int Width, int Height, int FirstRow, int RowCount, float ScaleX, float ScaleY);

    /// <param name="pixels">The band's rows, from its first one down.</param>
    private static void Paint(ShapeOperation op, Vector4[] pixels, in Band band)
    {
        var (width, height, scaleX, scaleY) = (band.Width, band.Height, band.ScaleX, band.ScaleY);
        var pixel = 1f / MathF.Min(scaleX, scaleY);
        var reach = op.Blur + 2f * pixel;
        var extent = op.Shape.Extent;
        var minX = extent.X + op.Offset.X - reach;
        var maxX = extent.X + extent.Width + op.Offset.X + reach;
        var minY = extent.Y + op.Offset.Y - reach;
        var maxY = extent.Y + extent.Height + op.Offset.Y + reach;
        if (op.Clip is { } clip)
        {
            minX = MathF.Max(minX, clip.Extent.X - pixel);
            maxX = MathF.Min(maxX, clip.Extent.X + clip.Extent.Width + pixel);
            minY = MathF.Max(minY, clip.Extent.Y - pixel);
            maxY = MathF.Min(maxY, clip.Extent.Y + clip.Extent.Height + pixel);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(minX * scaleX));
        var x1 = Math.Min(width, (int)MathF.Ceiling(maxX * scaleX));
        // Rows count up from the bottom of the picture here, and down from its top in the band.
        var y0 = Math.Max(height - band.FirstRow - band.RowCount, (int)MathF.Floor(minY * scaleY));
        var y1 = Math.Min(height - band.FirstRow, (int)MathF.Ceiling(maxY * scaleY));
        var softness = MathF.Max(op.Blur, 0f);

        for (var j = y0; j < y1; j++)
        {
            var y = (j + 0.5f) / scaleY;
            var row = (height - 1 - j - band.FirstRow) * width;
            for (var i = x0; i < x1; i++)
            {
                var p = new Vector2((i + 0.5f) / scaleX, y);
                var local = p - op.Offset;
                var d = op.Shape.Distance(local);
                var coverage = Coverage(d, pixel, softness);
                if (op.Kind == ShapeOperationKind.Outline)
                    coverage -= Coverage(d + op.Width, pixel, softness);
                if (coverage <= 0f)
                    continue;
                if (op.Clip is { } clipShape)
                {
                    coverage *= Coverage(clipShape.Distance(p), pixel, 0f);
                    if (coverage <= 0f)
                        continue;
                }
                var color = op.Paint.At(local.Y);
                var alpha = Math.Clamp(color.A, 0f, 1f) * Math.Min(coverage, 1f);
                var source = new Vector4(color.R * alpha, color.G * alpha, color.B * alpha, alpha);
                ref var target = ref pixels[row + i];
                target = source + target * (1f - alpha);
            }
        }
    }

    /// <summary>How much of a pixel lies inside an edge at distance <paramref name="d"/>: across one pixel, or across the blur.</summary>
    private static float Coverage(float d, float pixel, float blur)
    {
        if (blur <= pixel * 0.5f)
            return Math.Clamp(0.5f - d / pixel, 0f, 1f);
        var t = Math.Clamp((d + blur) / (2f * blur), 0f, 1f);
        return 1f - t * t * (3f - 2f * t);
    }

    private static void Quantize(Vector4[] pixels, in Band band, Span<byte> bytes)
    {
        var width = band.Width;
        for (var j = band.FirstRow; j < band.FirstRow + band.RowCount; j++)
        {
            for (var i = 0; i < width; i++)
            {
                var index = j * width + i;
                var p = Vector4.Clamp(pixels[index - band.FirstRow * width], Vector4.Zero, Vector4.One);
                var noise = Dither(i, j);
                var a = Channel(p.W, noise);
                // Premultiplied colour can never exceed its alpha; keeping it so avoids bright specks where alpha is tiny.
                bytes[index * 4] = Math.Min(Channel(p.X, noise), a);
                bytes[index * 4 + 1] = Math.Min(Channel(p.Y, noise), a);
                bytes[index * 4 + 2] = Math.Min(Channel(p.Z, noise), a);
                bytes[index * 4 + 3] = a;
            }
        }
    }

    private static byte Channel(float value, float noise) => (byte)Math.Clamp((int)MathF.Floor(value * 255f + noise), 0, 255);

    /// <summary>A fixed noise in [0, 1) per pixel, so rounding to 8 bits scatters instead of banding.</summary>
    private static float Dither(int x, int y)
    {
        var h = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65536f;
    }
}
