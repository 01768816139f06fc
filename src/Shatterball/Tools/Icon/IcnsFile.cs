using System.Buffers.Binary;
using System.Text;

namespace Shatterball.Tools.Icon;

/// <summary>
/// A macOS icon: a list of typed PNG pictures, from 16 pixels for lists to 1024 for the Retina Dock and Finder,
/// each type naming its size and whether it is the double-density form of a smaller one.
/// </summary>
public static class IcnsFile
{
    /// <summary>Each type and its size in pixels.</summary>
    public static readonly (string Type, int Size)[] Types =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    /// <param name="pngOfSize">The PNG picture of a size in pixels.</param>
    public static byte[] Encode(Func<int, byte[]> pngOfSize)
    {
        using var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach (var (type, size) in Types)
        {
            var png = pngOfSize(size);
            body.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, png.Length + 8);
            body.Write(length);
            body.Write(png);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(length, (int)body.Length + 8);
        file.Write(length);
        body.WriteTo(file);
        return file.ToArray();
    }
}
