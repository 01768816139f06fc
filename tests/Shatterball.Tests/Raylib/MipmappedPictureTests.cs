/*
 * Checks the mipmap chains built for pictures: how many levels there are, how they lie one after
 * another in a single RGBA buffer, and how a level is averaged from the one above. The small tests
 * paint known bytes through the callback of MipmappedPicture.Of. The last one paints the real
 * sprites both ways, in bands and whole, and wants identical bytes.
 */
using Engine.Art;
using Engine.Content;
using Engine.Raylib;

namespace Shatterball.Tests.Raylib;

public class MipmappedPictureTests
{
    /// <summary>
    /// The last number adds up the pixels of the levels: 5×3 is followed by 2×1 and 1×1, so 15 + 2
    /// + 1 in three levels. A side that has reached one stays there while the other goes on
    /// halving, as in 1×8.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(4, 4, 3, 16 + 4 + 1)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]
    [InlineData(1, 8, 4, 8 + 4 + 2 + 1)]
    public void The_chain_halves_each_side_rounding_down_to_one_pixel_and_keeps_the_picture_first(int width, int height, int levels, int pixels)
    {
        // Multiplying by an odd number keeps up to 256 successive bytes distinct even after they
        // wrap, so a shifted or swapped pixel shows.
        var rgba = Enumerable.Range(0, width * height * 4).Select(i => (byte)(i * 7)).ToArray();

        var picture = MipmappedPicture.Of(width, height, pixels => rgba.CopyTo(pixels, 0));

        Assert.Equal(levels, picture.Levels);
        Assert.Equal(pixels * 4, picture.Pixels.Length);
        Assert.Equal(rgba, picture.Pixels.AsSpan(0, rgba.Length).ToArray());
    }

    [Fact]
    public void A_level_is_the_mean_of_the_two_by_two_pixels_it_covers()
    {
        // 3×2, one channel of interest (red); the others zero. The 1×1 level below covers the left 2×2 square.
        byte[] reds = [0, 100, 200,
                       40, 60, 250];
        var rgba = reds.SelectMany(red => new byte[] { red, 0, 0, 255 }).ToArray();

        var picture = MipmappedPicture.Of(3, 2, pixels => rgba.CopyTo(pixels, 0));

        Assert.Equal(2, picture.Levels);
        // The second level starts after the 24 bytes of the first. Its red is (0 + 100 + 40 + 60)
        // / 4 = 50; the third column, 200 and 250, has no part in it.
        var half = picture.Pixels.AsSpan(3 * 2 * 4, 4).ToArray();
        Assert.Equal(new byte[] { 50, 0, 0, 255 }, half);
    }

    [Fact]
    public async Task Pictures_painted_in_bands_on_every_core_are_the_pictures_painted_whole()
    {
        // At a scale where the skies and hills span several bands, and a band ends within a picture's last rows.
        var library = SpriteLibrary.Load(ContentRoot.BesideExecutable());
        const float scale = 0.37f;

        var pictures = await SpritePictures.Draw(library, scale);

        for (var i = 0; i < library.Sprites.Count; i++)
        {
            // Pictures are matched to sprites by index, so Draw must keep the library's order.
            var whole = MipmappedPicture.Of(library.Sprites[i], scale);
            Assert.True(whole.Pixels.AsSpan().SequenceEqual(pictures.Pictures[i].Pixels), $"{library.Sprites[i].Name} differs");
        }
    }
}
