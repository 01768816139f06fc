namespace Shatterball.Tools.Icon;

/// <summary>
/// A Windows icon: a directory of pictures, each stored as a PNG (which Windows reads since Vista), so that the
/// shell picks the size it shows.
/// </summary>
public static class IcoFile
{
    /// <summary>The sizes Explorer, the taskbar and the title bar ask for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <param name="pngOfSize">The PNG picture of a size in pixels.</param>
    public static byte[] Encode(Func<int, byte[]> pngOfSize)
    {
        var pictures = Sizes.Select(size => (Size: size, Png: pngOfSize(size))).ToList();
        const int headerSize = 6;
        const int entrySize = 16;
        var offset = headerSize + entrySize * pictures.Count;
        using var file = new MemoryStream();
        // Little-endian throughout, as BinaryWriter always writes.
        var writer = new BinaryWriter(file);
        writer.Write((ushort)0);
        // 1: an icon, not a cursor.
        writer.Write((ushort)1);
        writer.Write((ushort)pictures.Count);
        foreach (var (size, png) in pictures)
        {
            // 0 stands for 256 in the one-byte width and height.
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures)
            writer.Write(png);
        writer.Flush();
        return file.ToArray();
    }
}
