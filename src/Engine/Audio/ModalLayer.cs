namespace Engine.Audio;

/// <summary>
/// A body of a <see cref="ModalMaterial"/> struck <see cref="Strikes"/> times within <see cref="Spread"/> seconds:
/// each strike rings every mode as an exponentially decaying sine (a two-pole resonator, two multiplications a
/// sample a mode). A harder strike wakes the upper modes more. Scattered strikes of spread pitch make shattering
/// and tinkling; one strike makes a knock or a clink.
/// </summary>
internal sealed class ModalLayer(
    LayerShape shape, ModalMaterial material, float pitch, float decay, float hardness, int strikes, float spread, float pitchSpread)
    : SoundLayer(shape)
{
    private const int StrikeRiseSamples = 11;

    public ModalMaterial Material { get; } = material;

    public float Pitch { get; } = pitch;

    /// <summary>Seconds the lowest mode rings to −60 dB.</summary>
    public float Decay { get; } = decay;

    public float Hardness { get; } = hardness;

    public int Strikes { get; } = strikes;

    public float Spread { get; } = spread;

    public float PitchSpread { get; } = pitchSpread;

    public override void Render(Span<float> into, ref SynthRandom random, float timbre)
    {
        var first = (int)(Shape.Start * SoundClip.SampleRate);
        var modes = Material.Ratios.Length;
        Span<float> ratios = stackalloc float[modes];
        Span<float> gains = stackalloc float[modes];
        // The variant's own body: its modes a little out of the authored tuning and balance.
        for (var k = 0; k < modes; k++)
        {
            ratios[k] = Material.Ratios[k] * (k == 0 ? 1f : random.Around(timbre * 0.04f));
            gains[k] = Material.Gains[k] * MathF.Pow(0.25f + 0.75f * Hardness, k) * random.Around(timbre * 0.3f);
        }
        var basePitch = Pitch * random.Around(timbre * 0.06f);
        for (var s = 0; s < Strikes; s++)
        {
            var at = first + (s == 0 ? 0 : (int)(random.NextFloat() * Spread * SoundClip.SampleRate));
            var strikePitch = basePitch * (s == 0 ? 1f : random.Around(PitchSpread));
            var strikeGain = s == 0 ? 1f : 0.35f + 0.65f * random.NextFloat();
            for (var k = 0; k < modes; k++)
                Ring(into, at, strikePitch * ratios[k], Decay * Material.Decays[k], gains[k] * strikeGain * Shape.Gain);
        }
    }

    protected override SoundLayer WithShape(LayerShape shape) =>
        new ModalLayer(shape, Material, Pitch, Decay, Hardness, Strikes, Spread, PitchSpread);

    /// <summary>
    /// Adds amplitude · e^(−t/τ) · sin(ωt) from <paramref name="at"/> until it is below a hundred-thousandth of full
    /// scale (no step is heard where it stops; a quiet mode stops sooner than a loud one) or the buffer ends.
    /// </summary>
    private static void Ring(Span<float> into, int at, float frequency, float decay, float amplitude)
    {
        const float inaudible = 1e-5f;
        if (frequency >= SoundClip.SampleRate * 0.45f || at >= into.Length || MathF.Abs(amplitude) <= inaudible)
            return;
        var omega = Math.Tau * frequency / SoundClip.SampleRate;
        var r = Math.Exp(-6.907755 / (decay * SoundClip.SampleRate));
        var c1 = 2.0 * r * Math.Cos(omega);
        var c2 = r * r;
        // e^(−6.9·t/decay) reaches inaudible/amplitude at t = decay · ln(amplitude/inaudible) / 6.9.
        var seconds = decay * MathF.Log(MathF.Abs(amplitude) / inaudible) / 6.907755f;
        var count = Math.Min(into.Length - at, (int)(seconds * SoundClip.SampleRate));
        // y[n] = a·rⁿ·sin(ωn): y[0] = 0, y[1] = a·r·sin ω, then y[n] = c1·y[n−1] − c2·y[n−2].
        var previous = 0.0;
        var current = amplitude * r * Math.Sin(omega);
        for (var n = 1; n < count; n++)
        {
            // A quarter of a millisecond's rise: the mallet's contact is not infinitely short, and without it every
            // strike would tick across the whole spectrum.
            into[at + n] += (float)(n < StrikeRiseSamples ? current * n / StrikeRiseSamples : current);
            var next = c1 * current - c2 * previous;
            previous = current;
            current = next;
        }
    }
}
