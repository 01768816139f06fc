using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The game's fonts, rasterised at the pixel size they are drawn at so text stays crisp in any window. Small sizes
/// load at the whole pixel size, larger ones on steps of 3.5 % (text is then scaled by at most 3 %), each on first use; a size unused for a
/// while, as after a resize, is unloaded. Glyph atlases are premultiplied like the sprites, so text blends in
/// the same mode as everything else.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const float Step = 1.035f;
    private const int SmallestStepped = 40;

    /// <summary>Beyond this the atlas of even plain ASCII grows past what is sensible; larger text is scaled up.</summary>
    private const int LargestLoaded = 256;

    /// <summary>Frames a size may go unused before it is unloaded: about five seconds.</summary>
    private const int UnusedFrames = 300;

    private static readonly int[] AllCodepoints = Codepoints(includeLatin: true);
    private static readonly int[] AsciiCodepoints = Codepoints(includeLatin: false);

    private readonly string?[] files = new string?[2];
    private readonly FontAdvances?[] advances = new FontAdvances?[2];
    private readonly Dictionary<(FontWeight Weight, int Size), (Font Font, int LastUsed)> loaded = new();
    private readonly List<(FontWeight, int)> stale = new();
    private int frame;

    public FontCache(EngineLog log)
    {
        files[(int)FontWeight.Regular] = FontLocator.Find(FontWeight.Regular);
        files[(int)FontWeight.Bold] = FontLocator.Find(FontWeight.Bold) ?? files[(int)FontWeight.Regular];
        if (files[0] is null)
        {
            log.Warning("No TrueType sans-serif font was found (fontconfig and the usual font folders were asked); text uses the built-in font.");
            return;
        }
        log.Info($"Fonts: {files[(int)FontWeight.Regular]}, {files[(int)FontWeight.Bold]}");
        for (var weight = 0; weight < files.Length; weight++)
        {
            // Bold falls back to the regular file where there is no bold one: read it once.
            advances[weight] = weight > 0 && files[weight] == files[0] ? advances[0] : FontAdvances.Read(files[weight]!, AllCodepoints);
            if (advances[weight] is null)
                log.Info($"The metrics of '{files[weight]}' could not be read; text is spaced by the glyph atlas's whole pixels.");
        }
    }

    public bool HasTrueType => files[0] is not null;

    /// <summary>The font to draw <paramref name="pixelSize"/>-pixel text with; its base size is within 3 % of that.</summary>
    public Font Get(FontWeight weight, float pixelSize)
    {
        var file = files[(int)weight];
        if (file is null)
            return GetFontDefault();
        var size = Bucket(pixelSize);
        var key = (weight, size);
        if (loaded.TryGetValue(key, out var entry))
        {
            loaded[key] = (entry.Font, frame);
            return entry.Font;
        }
        var font = Load(file, size);
        loaded[key] = (font, frame);
        return font;
    }

    /// <summary>How far <paramref name="codepoint"/> moves the pen in <paramref name="font"/> drawn at <paramref name="pixelSize"/>.</summary>
    public unsafe float Advance(FontWeight weight, Font font, int codepoint, float pixelSize)
    {
        if (advances[(int)weight] is { } exact)
            return exact.Of(codepoint) * pixelSize;
        var index = GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[index].AdvanceX;
        return (advance != 0 ? advance : font.Recs[index].Width) * pixelSize / font.BaseSize;
    }

    /// <summary>Called once a frame: forgets sizes nobody has drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
            return;
        foreach (var (key, entry) in loaded)
        {
            if (frame - entry.LastUsed > UnusedFrames)
                stale.Add(key);
        }
        foreach (var key in stale)
        {
            UnloadFont(loaded[key].Font);
            loaded.Remove(key);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, entry) in loaded)
            UnloadFont(entry.Font);
        loaded.Clear();
    }

    internal static int Bucket(float pixelSize)
    {
        if (!(pixelSize > SmallestStepped))
            return Math.Max(1, (int)MathF.Round(pixelSize));
        var steps = MathF.Round(MathF.Log(pixelSize / SmallestStepped) / MathF.Log(Step));
        return Math.Min(LargestLoaded, (int)MathF.Round(SmallestStepped * MathF.Pow(Step, steps)));
    }

    private static Font Load(string file, int size)
    {
        var codepoints = size > 96 ? AsciiCodepoints : AllCodepoints;
        var font = LoadFontEx(file, size, codepoints, codepoints.Length);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var atlas = LoadImageFromTexture(font.Texture);
        ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(ref atlas);
        UnloadTexture(font.Texture);
        font.Texture = LoadTextureFromImage(atlas);
        UnloadImage(atlas);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] Codepoints(bool includeLatin)
    {
        var points = new List<int>();
        for (var c = 32; c < 127; c++)
            points.Add(c);
        if (includeLatin)
        {
            for (var c = 160; c < 256; c++)
                points.Add(c);
            points.AddRange(['•', '–', '—', '‘', '’', '“', '”', '…', '←', '→', '★', '✓']);
        }
        return points.ToArray();
    }
}
