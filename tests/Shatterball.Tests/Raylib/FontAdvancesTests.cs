/*
 * Checks the character widths FontAdvances reads from a font file. One test rasterises the
 * machine's own font through raylib and compares the two glyph by glyph, and is skipped where no
 * font is found. The other writes files that hold no font and expects null for each.
 */
using Engine.Raylib;
using Engine.Rendering;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Shatterball.Tests.Raylib;

public sealed class FontAdvancesTests
{
    /// <summary>
    /// Codes 32 to 126, the printable ASCII range, and three characters from beyond it: é, the em
    /// dash and the ellipsis.
    /// </summary>
    private static readonly int[] Printable = Enumerable.Range(32, 95).Concat([0xE9, 0x2014, 0x2026]).ToArray();

    /// <summary>
    /// At a huge size the atlas's cut-down whole pixels are almost exact, so they are what the metrics read from
    /// the file must agree with: same glyph for each character, same scale.
    /// </summary>
    [SkippableTheory]
    [InlineData(FontWeight.Regular)]
    [InlineData(FontWeight.Bold)]
    public unsafe void Advances_agree_with_the_rasteriser_at_a_size_where_its_rounding_vanishes(FontWeight weight)
    {
        var file = FontLocator.Find(weight);
        Skip.If(file is null, "This machine has no TrueType font.");
        const int size = 2000;
        var advances = FontAdvances.Read(file, Printable);
        Assert.NotNull(advances);

        var bytes = File.ReadAllBytes(file);
        fixed (byte* data = bytes)
        fixed (int* codepoints = Printable)
        {
            var glyphs = RaylibApi.LoadFontData(data, bytes.Length, size, codepoints, Printable.Length, FontType.Default);
            try
            {
                // Of gives the advance per unit of font size, while AdvanceX is cut down to a
                // whole pixel, so 1132.6 against 1132 leaves 0.6. Glyphs come back in the order of
                // the codepoints, so one index serves both.
                for (var i = 0; i < Printable.Length; i++)
                    Assert.InRange(advances.Of(Printable[i]) * size - glyphs[i].AdvanceX, 0f, 1f);
            }
            finally
            {
                RaylibApi.UnloadFontData(glyphs, Printable.Length);
            }
        }
    }

    [Fact]
    public void A_file_that_is_no_font_gives_no_advances_instead_of_failing()
    {
        var file = Path.GetTempFileName();
        try
        {
            // Nothing at all, a font collection's tag followed only by zeros, and bytes that are
            // all 0xFF.
            foreach (var bytes in new[] { Array.Empty<byte>(), "ttcf\0\0\0\0"u8.ToArray(), Enumerable.Repeat((byte)0xFF, 64).ToArray() })
            {
                File.WriteAllBytes(file, bytes);
                Assert.Null(FontAdvances.Read(file, Printable));
            }
        }
        finally
        {
            File.Delete(file);
        }
    }
}
