namespace Engine.Audio;

/// <summary>
/// A two-pole state-variable filter in its trapezoidal form: stable while its cutoff sweeps, which a plain biquad is
/// not, and one filter gives low, high and band pass. <see cref="Tune"/> is costly (a tangent), so a sweep retunes
/// it every few samples rather than every one.
/// </summary>
internal struct StateVariableFilter
{
    private readonly FilterKind kind;
    private readonly float damping;
    private float a1;
    private float a2;
    private float a3;
    private float ic1;
    private float ic2;

    public StateVariableFilter(FilterKind kind, float cutoff, float resonance)
    {
        this.kind = kind;
        damping = 1f / MathF.Max(resonance, 0.05f);
        Tune(cutoff);
    }

    public void Tune(float cutoff)
    {
        // Kept below Nyquist, where the tangent runs off to infinity.
        var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, SoundClip.SampleRate * 0.45f) / SoundClip.SampleRate);
        a1 = 1f / (1f + g * (g + damping));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float input)
    {
        var v3 = input - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return kind switch
        {
            FilterKind.Lowpass => v2,
            FilterKind.Bandpass => v1,
            _ => input - damping * v1 - v2,
        };
    }
}
