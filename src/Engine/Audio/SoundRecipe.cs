namespace Engine.Audio;

/// <summary>
/// How one sound is made: its layers summed over <see cref="Length"/> seconds, cleared of any DC offset, brought to
/// a peak of <see cref="Level"/> and faded in and out over a few milliseconds so that it starts and ends in silence.
/// A loop is made seamless instead: it is rendered a little longer than its length and the overhang is crossfaded
/// into its start, so its last sample runs on into its first. Each variant is rendered with its own seed, the
/// layers straying from the authored values by up to <see cref="TimbreJitter"/>.
/// </summary>
internal sealed class SoundRecipe(string name, float length, float level, int variants, bool loops, float timbreJitter, IReadOnlyList<SoundLayer> layers)
{
    private const float FadeInSeconds = 0.0015f;
    private const float FadeOutSeconds = 0.012f;
    private const float LoopCrossfadeSeconds = 0.25f;

    // A one-pole DC blocker's pole: its corner is near 16 Hz, below anything the sounds are made of.
    private const float DcBlockPole = 0.9977f;

    public string Name { get; } = name;

    public float Length { get; } = length;

    public float Level { get; } = level;

    public int Variants { get; } = variants;

    public bool Loops { get; } = loops;

    public float TimbreJitter { get; } = timbreJitter;

    public IReadOnlyList<SoundLayer> Layers { get; } = layers;

    public SoundClip Render(int variant)
    {
        var frames = Math.Max(1, (int)(Length * SoundClip.SampleRate));
        var crossfade = Loops ? Math.Min((int)(LoopCrossfadeSeconds * SoundClip.SampleRate), frames / 4) : 0;
        var buffer = new float[frames + crossfade];
        var random = new SynthRandom(Seed(Name, variant));
        foreach (var layer in Layers)
            (Loops ? layer.FittedToLoop(Length) : layer).Render(buffer, ref random, variant == 0 ? 0f : TimbreJitter);
        BlockDc(buffer);
        float[] samples;
        if (Loops)
        {
            samples = new float[frames];
            WrapInto(buffer, samples, crossfade);
        }
        else
        {
            samples = buffer;
            Fade(samples);
        }
        Normalize(samples, Level);
        return new SoundClip(samples, 1);
    }

    /// <summary>A seed from the name and variant that is the same in every run (unlike <see cref="string.GetHashCode()"/>).</summary>
    internal static ulong Seed(string name, int variant)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in name)
            hash = (hash ^ c) * 1099511628211UL;
        return hash ^ ((ulong)variant * 0x9E3779B97F4A7C15UL);
    }

    internal static void Normalize(Span<float> samples, float level)
    {
        var peak = 0f;
        foreach (var s in samples)
            peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f)
            return;
        var scale = level / peak;
        foreach (ref var s in samples)
            s *= scale;
    }

    private static void BlockDc(Span<float> samples)
    {
        var previousIn = 0f;
        var previousOut = 0f;
        foreach (ref var s in samples)
        {
            var output = s - previousIn + DcBlockPole * previousOut;
            previousIn = s;
            previousOut = output;
            s = output;
        }
    }

    /// <summary>Raised-cosine fades at both ends, so the first and last samples are silent.</summary>
    private static void Fade(Span<float> samples)
    {
        var fadeIn = Math.Min((int)(FadeInSeconds * SoundClip.SampleRate), samples.Length / 2);
        var fadeOut = Math.Min((int)(FadeOutSeconds * SoundClip.SampleRate), samples.Length / 2);
        for (var i = 0; i < fadeIn; i++)
            samples[i] *= RaisedCosine(i / (float)fadeIn);
        for (var i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= RaisedCosine(i / (float)fadeOut);
    }

    /// <summary>
    /// The first <paramref name="crossfade"/> samples become a blend of the start rising and the overhang (what
    /// follows the loop's last sample) falling, equal in power for the uncorrelated noise loops are made of.
    /// </summary>
    private static void WrapInto(ReadOnlySpan<float> rendered, Span<float> loop, int crossfade)
    {
        rendered[..loop.Length].CopyTo(loop);
        for (var i = 0; i < crossfade; i++)
        {
            var t = (i + 0.5f) / crossfade;
            var rising = MathF.Sin(t * MathF.PI * 0.5f);
            var falling = MathF.Cos(t * MathF.PI * 0.5f);
            loop[i] = rendered[i] * rising + rendered[loop.Length + i] * falling;
        }
    }

    private static float RaisedCosine(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
}
