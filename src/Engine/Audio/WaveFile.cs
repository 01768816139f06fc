/*
 * Writes a 44-byte header and then the samples in one block, in the order the clip holds them, and
 * leaves the stream open. WAV expects the channels interleaved, so the clip's samples must be too.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Writes a clip as a 16-bit PCM WAV file, the format every player and editor opens.</summary>
public static class WaveFile
{
    public static void Write(Stream output, SoundClip clip)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own tag and size field, 8 bytes, hence 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], SoundClip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], SoundClip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        output.Write(header);
        var data = new byte[dataBytes];
        // Clamping stops louder samples from wrapping round; 1 becomes 32767 and -1 becomes
        // -32767.
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        output.Write(data);
    }
}
