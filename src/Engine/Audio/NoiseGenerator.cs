namespace Engine.Audio;

/// <summary>Noise of one <see cref="NoiseColor"/>, one sample at a time, each at about the same loudness.</summary>
internal struct NoiseGenerator(NoiseColor color)
{
    private float b0;
    private float b1;
    private float b2;

    public float Next(ref SynthRandom random)
    {
        var white = random.NextSigned();
        switch (color)
        {
            case NoiseColor.Pink:
                // Three one-pole filters summed (after Paul Kellet's economy filter): within 0.5 dB of −3 dB an octave.
                b0 = 0.99765f * b0 + white * 0.0990460f;
                b1 = 0.96300f * b1 + white * 0.2965164f;
                b2 = 0.57000f * b2 + white * 1.0526913f;
                return (b0 + b1 + b2 + white * 0.1848f) * 0.25f;
            case NoiseColor.Brown:
                // Leaky integration of white noise: the leak keeps it from wandering off to a DC offset.
                b0 = 0.995f * b0 + white * 0.1f;
                return b0;
            default:
                return white;
        }
    }
}
