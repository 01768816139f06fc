using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The game's fonts, rasterised at the pixel size they are drawn at so text stays crisp in any window. Small sizes
/// load at the whole pixel size, larger ones on steps of 3.5 % (text is then scaled by at most 3 %), each on first use; a size unused for a
/// while, as after a resize, is unloaded. Glyph atlases are premultiplied like the sprites, so text blends in
/// the same mode as everything else. The font files are found and read off the window's thread while the window
/// opens, and the atlases of every size a frame needs anew are rasterised together on all cores: only their upload
/// is on the window's thread.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private const float Step = 1.035f;
    private const int SmallestStepped = 40;

    /// <summary>Beyond this the atlas of even plain ASCII grows past what is sensible; larger text is scaled up.</summary>
    private const int LargestLoaded = 256;

    /// <summary>Frames a size may go unused before it is unloaded: about five seconds.</summary>
    private const int UnusedFrames = 300;

    /// <summary>Pixels around each glyph in its atlas, as the window library's own font loading leaves.</summary>
    private const int GlyphPadding = 4;

    private static readonly int[] AllCodepoints = Codepoints(includeLatin: true);
    private static readonly int[] AsciiCodepoints = Codepoints(includeLatin: false);

    private readonly EngineLog log;
    private Task<FontFace?[]>? finding;
    private FontFace?[] faces = [];
    private readonly Dictionary<(FontWeight Weight, int Size), (Font Font, int LastUsed)> loaded = new();
    private readonly List<(FontWeight, int)> stale = new();
    private readonly List<(FontWeight Weight, int Size)> wanted = new();
    private int frame;

    /// <param name="finding">The faces, being found since before the window opened (<see cref="Find"/>).</param>
    public FontCache(EngineLog log, Task<FontFace?[]> finding)
    {
        this.log = log;
        this.finding = finding;
    }

    /// <summary>Starts finding and reading the regular and the bold face on the thread pool.</summary>
    public static Task<FontFace?[]> Find() => Task.Run(() =>
    {
        var regular = FontFace.Read(FontLocator.Find(FontWeight.Regular), AllCodepoints);
        var boldFile = FontLocator.Find(FontWeight.Bold);
        // Bold falls back to the regular file where there is no bold one: read it once.
        var bold = boldFile is null || boldFile == regular?.File ? regular : FontFace.Read(boldFile, AllCodepoints) ?? regular;
        return new[] { regular, bold };
    });

    public bool HasTrueType => Faces[0] is not null;

    /// <summary>The faces by weight, waited for the first time they are needed; null where no font was found.</summary>
    private FontFace?[] Faces
    {
        get
        {
            if (finding is null)
                return faces;
            faces = finding.GetAwaiter().GetResult();
            finding = null;
            if (faces[0] is not { } regular)
            {
                log.Warning("No TrueType sans-serif font was found (fontconfig and the usual font folders were asked); text uses the built-in font.");
                return faces;
            }
            log.Info($"Fonts: {regular.File}, {faces[1]!.File}");
            foreach (var face in faces.Distinct())
            {
                if (face!.Advances is null)
                    log.Info($"The metrics of '{face.File}' could not be read; text is spaced by the glyph atlas's whole pixels.");
            }
            return faces;
        }
    }

    /// <summary>The font to draw <paramref name="pixelSize"/>-pixel text with; its base size is within 3 % of that.</summary>
    public Font Get(FontWeight weight, float pixelSize)
    {
        if (Faces[(int)weight] is not { } face)
            return GetFontDefault();
        var size = Bucket(pixelSize);
        var key = (weight, size);
        if (loaded.TryGetValue(key, out var entry))
        {
            loaded[key] = (entry.Font, frame);
            return entry.Font;
        }
        var font = Upload(Rasterize(face, size));
        loaded[key] = (font, frame);
        return font;
    }

    /// <summary>
    /// Notes a size the frame about to be drawn will ask for (<see cref="Get"/>); <see cref="LoadWanted"/> then makes
    /// the atlases of those not loaded yet all at once.
    /// </summary>
    public void Want(FontWeight weight, float pixelSize)
    {
        if (Faces[(int)weight] is null)
            return;
        var key = (weight, Bucket(pixelSize));
        if (!loaded.ContainsKey(key) && !wanted.Contains(key))
            wanted.Add(key);
    }

    /// <summary>Rasterises the atlases of the wanted sizes, one a core, and uploads them.</summary>
    public void LoadWanted()
    {
        if (wanted.Count == 0)
            return;
        var atlases = RasterizeWanted();
        for (var i = 0; i < atlases.Length; i++)
            loaded[wanted[i]] = (Upload(atlases[i]), frame);
        wanted.Clear();
    }

    /// <summary>The wanted sizes' atlases; apart from <see cref="LoadWanted"/>, which would otherwise make the lambda's closure every frame.</summary>
    private Atlas[] RasterizeWanted()
    {
        var atlases = new Atlas[wanted.Count];
        Parallel.For(0, atlases.Length, i => atlases[i] = Rasterize(Faces[(int)wanted[i].Weight]!, wanted[i].Size));
        return atlases;
    }

    /// <summary>How far <paramref name="codepoint"/> moves the pen in <paramref name="font"/> drawn at <paramref name="pixelSize"/>.</summary>
    public float Advance(FontWeight weight, Font font, int codepoint, float pixelSize)
    {
        if (Faces[(int)weight]?.Advances is { } exact)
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

    /// <summary>
    /// The glyphs of <paramref name="face"/> at <paramref name="size"/> pixels and their atlas, premultiplied, as the
    /// window library's font loading makes them but without a texture; any thread may make them.
    /// </summary>
    private static Atlas Rasterize(FontFace face, int size)
    {
        var codepoints = size > 96 ? AsciiCodepoints : AllCodepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = face.Data)
        fixed (int* points = codepoints)
            glyphs = LoadFontData(data, face.Data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs is null)
            return new Atlas(size, 0, null, null, default);
        Rectangle* recs;
        var image = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(&image);
        return new Atlas(size, codepoints.Length, glyphs, recs, image);
    }

    /// <summary>The atlas as a font, its texture made on the window's thread; the built-in font for one that could not be rasterised.</summary>
    private static Font Upload(Atlas atlas)
    {
        if (atlas.Glyphs is null)
            return GetFontDefault();
        var font = new Font
        {
            BaseSize = atlas.Size,
            GlyphCount = atlas.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = atlas.Glyphs,
            Recs = atlas.Recs,
            Texture = LoadTextureFromImage(atlas.Image),
        };
        UnloadImage(atlas.Image);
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

    /// <summary>A size's glyphs and their atlas, waiting for the window's thread to make its texture.</summary>
    private readonly struct Atlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        public int Size { get; } = size;
        public int Count { get; } = count;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Image { get; } = image;
    }
}
