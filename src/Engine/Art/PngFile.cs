using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Art;

/// <summary>
/// Writes 8-bit RGBA pictures as PNG files: a header, one compressed image chunk and the end chunk. The icon files of
/// every platform hold PNGs, and writing them here needs no window library, so <c>icon</c> runs anywhere; the
/// window's screenshots are written here too, packed quickly, where the window library's own writer packs tightly
/// and takes several times as long.
/// </summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <param name="rgba">Rows from the top, four bytes a pixel, straight alpha.</param>
    /// <param name="packing">How hard deflate works: the smallest file for what is shipped, the fastest for a screenshot.</param>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, CompressionLevel packing = CompressionLevel.SmallestSize)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width}×{height}×4 bytes, found {rgba.Length}", nameof(rgba));
        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits a channel, colour with alpha; deflate, adaptive filtering, no interlace.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", Compress(rgba, width, height, packing));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static byte[] Compress(ReadOnlySpan<byte> rgba, int width, int height, CompressionLevel packing)
    {
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, packing, leaveOpen: true))
        {
            var row = width * 4;
            var filtered = new byte[row + 1];
            for (var y = 0; y < height; y++)
            {
                // The "sub" filter stores each byte as the difference from the pixel to its left: flat colour and
                // gentle gradients become runs of small numbers, which deflate packs far better.
                filtered[0] = 1;
                var line = rgba.Slice(y * row, row);
                for (var i = 0; i < row; i++)
                    filtered[i + 1] = (byte)(line[i] - (i >= 4 ? line[i - 4] : 0));
                zlib.Write(filtered);
            }
        }
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        Span<byte> typeBytes = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, ~Crc(Crc(uint.MaxValue, typeBytes), data));
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
