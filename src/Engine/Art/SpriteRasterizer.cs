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
    public static void Rasterize(Sprite sprite, float scale, Span<byte> pixels)
    {
        if (sprite.Recipe is not { } recipe)
            throw new InvalidOperationException($"{sprite} has no recipe to draw.");
        var (width, height) = Size(sprite, scale);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{sprite} at scale {scale} is {width}×{height} pixels, {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        var scaleX = width / (float)sprite.Width;
        var scaleY = height / (float)sprite.Height;
        var premultiplied = ArrayPool<Vector4>.Shared.Rent(width * height);
        try
        {
            Array.Clear(premultiplied, 0, width * height);
            foreach (var operation in recipe.Operations)
                Paint(operation, premultiplied, width, height, scaleX, scaleY);
            Quantize(premultiplied, width, height, pixels);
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

    private static void Paint(ShapeOperation op, Vector4[] pixels, int width, int height, float scaleX, float scaleY)
    {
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
        var y0 = Math.Max(0, (int)MathF.Floor(minY * scaleY));
        var y1 = Math.Min(height, (int)MathF.Ceiling(maxY * scaleY));
        var softness = MathF.Max(op.Blur, 0f);

        for (var j = y0; j < y1; j++)
        {
            var y = (j + 0.5f) / scaleY;
            var row = (height - 1 - j) * width;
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

    private static void Quantize(Vector4[] pixels, int width, int height, Span<byte> bytes)
    {
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                var index = j * width + i;
                var p = Vector4.Clamp(pixels[index], Vector4.Zero, Vector4.One);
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
