namespace Engine.Audio;

/// <summary>
/// What every layer may add to its raw signal, in this order: a filter (whose cutoff may sweep), a tremolo and the
/// envelope, then the layer's gain.
/// </summary>
internal sealed record LayerShape(
    float Start,
    float Gain,
    Envelope Envelope,
    FilterKind? Filter = null,
    float Cutoff = 0f,
    float CutoffTo = 0f,
    float Resonance = 0.707f,
    float TremoloRate = 0f,
    float TremoloDepth = 0f)
{
    /// <summary>A filter tuned this often while it sweeps: often enough that no step is heard.</summary>
    private const int RetuneEvery = 16;

    /// <summary>Adds <paramref name="source"/>'s samples from the layer's start on, shaped, into <paramref name="into"/>.</summary>
    public void Render<TSource>(Span<float> into, ref TSource source, ref SynthRandom random, float length, float cutoffScale)
        where TSource : struct, ILayerSource
    {
        var first = (int)(Start * SoundClip.SampleRate);
        if (first >= into.Length)
            return;
        var count = Math.Min(into.Length - first, (int)MathF.Min(length * SoundClip.SampleRate, int.MaxValue / 2));
        var filter = Filter is { } kind ? new StateVariableFilter(kind, Cutoff * cutoffScale, Resonance) : default;
        var sweeps = Filter is not null && CutoffTo != Cutoff;
        var span = Envelope.Sustains ? length : Envelope.Duration;
        var envelope = Envelope.Start();
        var tremoloStep = MathF.Tau * TremoloRate / SoundClip.SampleRate;
        for (var i = 0; i < count; i++)
        {
            var time = i / (float)SoundClip.SampleRate;
            var x = source.Next(time, ref random);
            if (Filter is not null)
            {
                if (sweeps && i % RetuneEvery == 0)
                    filter.Tune(cutoffScale * Cutoff * MathF.Pow(CutoffTo / Cutoff, MathF.Min(time / span, 1f)));
                x = filter.Process(x);
            }
            if (TremoloDepth > 0f)
                x *= 1f - TremoloDepth * 0.5f * (1f - MathF.Cos(tremoloStep * i));
            into[first + i] += x * envelope.Next() * Gain;
        }
    }
}
