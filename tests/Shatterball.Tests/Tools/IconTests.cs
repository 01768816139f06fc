/*
 * Checks icon files by walking their containers byte by byte and comparing each embedded picture
 * with a fresh rasterization of the sprite. The .ico and .icns tests read offsets and lengths from
 * the file itself and slice out each picture, while the .png test passes the file whole. All three
 * end in AssertDrawnAt, which decodes with raylib and allows a difference of 2 per channel. The
 * files are read from packaging/icon under the test's base directory, so they must be there before
 * the tests run.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Art;
using Engine.Content;
using Engine.Raylib;
using Shatterball.Tools.Icon;
using RaylibApi = Raylib_cs.Raylib;

namespace Shatterball.Tests.Tools;

/// <summary>
/// The icon files the builds take from <c>packaging/icon</c>: each must hold, at every size it lists, a PNG that an
/// independent decoder (the window library's) reads back as the recipe draws it now, so a changed recipe whose
/// files were not written again fails here.
/// </summary>
public sealed class IconTests
{
    private const string Regenerate = "run `Shatterball icon packaging/icon` after changing the icon's recipe";

    private static readonly Sprite Icon = SpriteLibrary.Load(ContentRoot.BesideExecutable()).Get(WindowHost.IconSprite);

    private static string Shipped(string extension) => Path.Combine(AppContext.BaseDirectory, "packaging", "icon", IconCommand.FileName + extension);

    [Fact]
    public void The_png_is_the_recipe_drawn_at_its_size()
    {
        AssertDrawnAt(IconCommand.PngSize, File.ReadAllBytes(Shipped(".png")), "Shatterball.png");
    }

    [Fact]
    public void The_ico_lists_every_windows_size_each_as_the_recipe_drawn_at_it()
    {
        var file = File.ReadAllBytes(Shipped(".ico"));
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(file), BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2))));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var entry = file.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256, so the format writes that size as
            // 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            AssertDrawnAt(size, file.AsSpan(offset, length).ToArray(), $"Shatterball.ico's {size} px picture");
            sizes.Add(size);
        }
        // The comparison covers order as well as content, so the entries must be listed in the
        // order of IcoFile.Sizes.
        Assert.Equal(IcoFile.Sizes, sizes);
    }

    [Fact]
    public void The_icns_holds_every_macos_type_each_as_the_recipe_drawn_at_its_size()
    {
        var file = File.ReadAllBytes(Shipped(".icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(file.Length, BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)));
        var types = new List<(string, int)>();
        // No step in the loop header: each entry's own length moves the offset, starting after the
        // 8-byte file header.
        for (var offset = 8; offset < file.Length;)
        {
            var type = Encoding.ASCII.GetString(file, offset, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset + 4));
            var size = IcnsFile.Types.First(t => t.Type == type).Size;
            AssertDrawnAt(size, file.AsSpan(offset + 8, length - 8).ToArray(), $"Shatterball.icns's {type}");
            types.Add((type, size));
            // The length counts the entry's 8-byte header too: an entry of 108 holds a 100-byte
            // picture, and the next begins 108 bytes on.
            offset += length;
        }
        Assert.Equal(IcnsFile.Types, types);
    }

    private static void AssertDrawnAt(int size, byte[] png, string what)
    {
        var expected = SpriteRasterizer.RasterizeStraight(Icon, size / (float)Icon.Width, out _, out _);
        var image = RaylibApi.LoadImageFromMemory(".png", png);
        try
        {
            Assert.True((image.Width, image.Height) == (size, size), $"{what} is {image.Width}×{image.Height}, expected {size}×{size}");
            var worst = 0;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var pixel = RaylibApi.GetImageColor(image, x, y);
                    // Four bytes a pixel, row by row: at size 16, x 3 and y 2 start at (2 * 16 +
                    // 3) * 4 = 140.
                    var at = (y * size + x) * 4;
                    // Straight colour under an almost clear pixel is rounded roughly; only what shows is compared.
                    var weight = expected[at + 3] / 255f;
                    // The cast drops the fraction: at alpha 51 the weight is 0.2, so a colour off
                    // by 14 counts as 2 and passes, where an opaque one would fail. Alpha itself
                    // is compared unweighted below.
                    worst = Math.Max(worst, (int)(weight * Math.Max(Math.Max(Math.Abs(pixel.R - expected[at]), Math.Abs(pixel.G - expected[at + 1])), Math.Abs(pixel.B - expected[at + 2]))));
                    worst = Math.Max(worst, Math.Abs(pixel.A - expected[at + 3]));
                }
            }
            Assert.True(worst <= 2, $"{what} differs from the recipe by up to {worst} in a channel; {Regenerate}");
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }
}
