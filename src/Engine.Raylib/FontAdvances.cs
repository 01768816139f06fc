using System.Buffers.Binary;

namespace Engine.Raylib;

/// <summary>
/// How far each character moves the pen, in fractions of the font size, read from the font file's own metrics.
/// The glyph atlas stores advances as whole pixels cut down at its size, which at small sizes puts letters
/// visibly too close or too far apart ("can not"); these exact widths keep the spacing even at any size.
/// </summary>
internal sealed class FontAdvances
{
    private readonly Dictionary<int, float> perCodepoint;
    private readonly float fallback;

    private FontAdvances(Dictionary<int, float> perCodepoint, float fallback)
    {
        this.perCodepoint = perCodepoint;
        this.fallback = fallback;
    }

    /// <summary>The advance of <paramref name="codepoint"/> as a fraction of the font size; a character the font lacks advances like its missing glyph.</summary>
    public float Of(int codepoint) => perCodepoint.TryGetValue(codepoint, out var advance) ? advance : fallback;

    /// <summary>The advances of <paramref name="codepoints"/> in a TrueType file, or null when its tables cannot be read.</summary>
    public static FontAdvances? Read(string file, IReadOnlyList<int> codepoints)
    {
        try
        {
            return Read(File.ReadAllBytes(file), codepoints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The advances of <paramref name="codepoints"/> in the bytes of a TrueType file, or null when its tables cannot be read.</summary>
    public static FontAdvances? Read(byte[] data, IReadOnlyList<int> codepoints)
    {
        try
        {
            return Parse(data, codepoints);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    internal static FontAdvances? Parse(ReadOnlySpan<byte> data, IReadOnlyList<int> codepoints)
    {
        // A collection holds several fonts, the first being the one a plain file name stands for; table offsets
        // count from the start of the file either way.
        var directory = U32(data, 0) == 0x74746366 /* ttcf */ ? (int)U32(data, 12) : 0;
        var hhea = Table(data, directory, "hhea");
        var hmtx = Table(data, directory, "hmtx");
        var cmap = Table(data, directory, "cmap");
        if (hhea < 0 || hmtx < 0 || cmap < 0)
            return null;
        // The atlas is rasterised so that ascender to descender spans the font size, so that is the unit here too.
        var unitsPerSize = (short)U16(data, hhea + 4) - (short)U16(data, hhea + 6);
        var metricCount = U16(data, hhea + 34);
        var subtable = UnicodeSubtable(data, cmap);
        if (unitsPerSize <= 0 || metricCount == 0 || subtable < 0)
            return null;

        var perCodepoint = new Dictionary<int, float>(codepoints.Count);
        foreach (var codepoint in codepoints)
        {
            var glyph = GlyphIndex(data, subtable, codepoint);
            if (glyph != 0)
                perCodepoint[codepoint] = Advance(data, hmtx, metricCount, unitsPerSize, glyph);
        }
        return new FontAdvances(perCodepoint, Advance(data, hmtx, metricCount, unitsPerSize, 0));
    }

    /// <summary>Glyphs past the last full metric share its advance, as monospaced tails of a font do.</summary>
    private static float Advance(ReadOnlySpan<byte> data, int hmtx, int metricCount, int unitsPerSize, int glyph) =>
        U16(data, hmtx + 4 * Math.Min(glyph, metricCount - 1)) / (float)unitsPerSize;

    private static int Table(ReadOnlySpan<byte> data, int directory, string tag)
    {
        var wanted = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        var count = U16(data, directory + 4);
        for (var i = 0; i < count; i++)
        {
            var record = directory + 12 + 16 * i;
            if (U32(data, record) == wanted)
                return (int)U32(data, record + 8);
        }
        return -1;
    }

    /// <summary>The Unicode character map of format 4 (the Basic Multilingual Plane), which every desktop font has.</summary>
    private static int UnicodeSubtable(ReadOnlySpan<byte> data, int cmap)
    {
        var count = U16(data, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var (platform, encoding) = (U16(data, record), U16(data, record + 2));
            var subtable = cmap + (int)U32(data, record + 4);
            var unicode = platform == 0 || (platform == 3 && encoding == 1);
            if (unicode && U16(data, subtable) == 4)
                return subtable;
        }
        return -1;
    }

    private static int GlyphIndex(ReadOnlySpan<byte> data, int subtable, int codepoint)
    {
        if (codepoint > 0xFFFF)
            return 0;
        var segments = U16(data, subtable + 6) / 2;
        var ends = subtable + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            if (codepoint > U16(data, ends + 2 * s))
                continue;
            var start = U16(data, starts + 2 * s);
            if (codepoint < start)
                return 0;
            var delta = U16(data, deltas + 2 * s);
            var rangeOffset = U16(data, rangeOffsets + 2 * s);
            if (rangeOffset == 0)
                return (codepoint + delta) & 0xFFFF;
            // The offset is counted from the place it is stored at, into the glyph array after the segments.
            var glyph = U16(data, rangeOffsets + 2 * s + rangeOffset + 2 * (codepoint - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
