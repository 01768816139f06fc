namespace Engine.Audio;

/// <summary>
/// Rendered sound: 32-bit float samples at <see cref="SampleRate"/>, one channel, or two interleaved (left, right).
/// Every clip the synthesiser makes starts and ends in silence, unless it is a loop, whose end runs on into its start.
/// </summary>
public sealed class SoundClip
{
    /// <summary>The rate of every clip and of the mix.</summary>
    public const int SampleRate = 44100;

    public SoundClip(float[] samples, int channels)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one channel or two.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        Samples = samples;
        Channels = channels;
    }

    /// <summary>The samples, interleaved when there are two channels.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    public int FrameCount => Samples.Length / Channels;

    public float Seconds => FrameCount / (float)SampleRate;
}
