/*
 * Draws tiny one-operation sprites into pixel buffers and probes single pixels to pin down
 * coverage, premultiplied alpha, row order, outlines, gradients and recolouring. Only() wraps an
 * operation in a complete recipe and At() reads one pixel out of the RGBA bytes that the
 * rasterizer returns. Recipe coordinates have y pointing up while the buffer's rows start at the
 * top, so a probe's row has to be converted before it is compared with a shape.
 */
using Engine.Art;

namespace Engine.Tests.Art;

public class SpriteRasterizerTests
{
    /// <summary>
    /// With the doubled dollar sign only double braces insert a value, so the JSON's single braces
    /// stay literal.
    /// </summary>
    private static Sprite Only(string ops, int size = 32) => SpriteLibrary.Parse(
        $$"""{ "sprites": { "s": { "size": [{{size}}, {{size}}], "ops": [ {{ops}} ] } } }""").Get("s");

    /// <summary>
    /// Rows are packed without padding at four bytes a pixel: in a 32-wide picture, pixel (16, 16)
    /// starts at byte (16 · 32 + 16) · 4 = 2112.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(byte[] pixels, int width, int x, int yFromTop)
    {
        var i = (yFromTop * width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    [Fact]
    public void A_circle_is_solid_inside_clear_outside_and_partly_covered_on_its_edge()
    {
        // The centre 16.5 falls on a pixel's middle. Since y points up, the row through it is 15
        // from the top, where the middle is at 32 − 15.5 = 16.5; pixel 26 then sits exactly 10
        // away, on the edge.
        var pixels = SpriteRasterizer.Rasterize(Only("""{ "fill": { "circle": [16.5, 16.5, 10] }, "color": "#ff0000" }"""), 1f, out var width, out var height);

        Assert.Equal((32, 32), (width, height));
        Assert.Equal((255, 0, 0, 255), At(pixels, width, 16, 16));
        Assert.Equal((0, 0, 0, 0), At(pixels, width, 1, 1));
        // The pixel centred on the edge (26.5, 16.5) is half covered.
        Assert.InRange(At(pixels, width, 26, 15).A, 125, 130);
    }

    [Fact]
    public void Pixels_are_premultiplied_and_rows_run_from_the_top()
    {
        // The rectangle covers y from 16 to 32, which is the upper half, so row 2 is painted and
        // row 30 stays clear.
        var pixels = SpriteRasterizer.Rasterize(
            Only("""{ "fill": { "rect": [0, 16, 32, 16] }, "color": "#ffffff80" }"""), 1f, out var width, out _);

        var top = At(pixels, width, 4, 2);
        // The alpha 80 in hex is 128 of 255. White multiplied by it gives about 128 in the colour
        // channels, where unmultiplied white would stay at 255 and fail the next check.
        Assert.InRange(top.A, 127, 129);
        Assert.True(top.R <= top.A, "colour never exceeds alpha");
        Assert.Equal((0, 0, 0, 0), At(pixels, width, 4, 30));
    }

    [Fact]
    public void An_outline_paints_a_band_inside_the_edge_only()
    {
        var pixels = SpriteRasterizer.Rasterize(
            Only("""{ "outline": { "rect": [4, 4, 24, 24] }, "width": 3, "color": "#000000" }"""), 1f, out var width, out _);

        // The square runs from 4 to 28, so a 3-pixel band inside its left edge covers 4 to 7:
        // pixel 5 is in it, 16 is in the hollow middle, and 2 would be painted only if the band
        // grew outwards.
        Assert.Equal(255, At(pixels, width, 5, 16).A);
        Assert.Equal(0, At(pixels, width, 16, 16).A);
        Assert.Equal(0, At(pixels, width, 2, 16).A);
    }

    [Fact]
    public void A_gradient_runs_from_its_top_colour_to_its_bottom_colour()
    {
        var pixels = SpriteRasterizer.Rasterize(
            Only("""{ "fill": { "rect": [0, 0, 32, 32] }, "gradient": ["#ffffff", "#000000"] }"""), 1f, out var width, out _);

        // Taken at pixel middles, a linear blend gives about 251 in row 0, 4 in row 31 and 124 in
        // row 16, so the bounds leave room for rounding but not for a reversed gradient.
        Assert.True(At(pixels, width, 8, 0).R > 245);
        Assert.True(At(pixels, width, 8, 31).R < 10);
        Assert.InRange(At(pixels, width, 8, 16).R, 118, 136);
    }

    [Fact]
    public void A_recoloured_sprite_keeps_the_shapes_and_changes_the_colours()
    {
        // The palette writes its key in capitals and the base sprite uses small letters, so
        // colours have to match by value and not by spelling.
        var library = SpriteLibrary.Parse("""
            { "sprites": {
                "green": { "size": [8, 8], "ops": [ { "fill": { "rect": [0, 0, 8, 8] }, "color": "#00ff00" } ] },
                "blue": { "base": "green", "palette": { "#00FF00": "#0000ff" } } } }
            """);
        var pixels = SpriteRasterizer.Rasterize(library.Get("blue"), 1f, out var width, out _);
        Assert.Equal((0, 0, 255, 255), At(pixels, width, 4, 4));
        // The recoloured recipe states no size of its own; it must take over the one from its
        // base.
        Assert.Equal((8, 8), (library.Get("blue").Width, library.Get("blue").Height));
    }
}
