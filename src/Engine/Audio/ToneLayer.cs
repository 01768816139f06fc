/*
 * Renders a tone by building a fresh oscillator per call and passing it by reference to the
 * layer's shape, which draws samples from it. The oscillator carries its phase and frequency from
 * one Next to the next, so samples must be taken in order.
 */
namespace Engine.Audio;

/// <summary>An oscillator whose pitch may glide exponentially from <see cref="Pitch"/> to <see cref="PitchTo"/> over <see cref="Sweep"/> seconds.</summary>
internal sealed class ToneLayer(LayerShape shape, Waveform wave, float pitch, float pitchTo, float sweep) : SoundLayer(shape)
{
    public Waveform Wave { get; } = wave;

    public float Pitch { get; } = pitch;

    public float PitchTo { get; } = pitchTo;

    public float Sweep { get; } = sweep;

    public override void Render(Span<float> into, ref SynthRandom random, float timbre)
    {
        // The order of the random draws is part of the sound: swapping them changes what a seed
        // renders. A timbre of 1 strays the pitch by up to 8%, and 0 leaves it as written.
        var scale = random.Around(timbre * 0.08f);
        var source = new Source(Wave, Pitch * scale, PitchTo * scale * random.Around(timbre * 0.05f), Sweep);
        Shape.Render(into, ref source, ref random, Shape.Envelope.Length, random.Around(timbre * 0.2f));
    }

    protected override SoundLayer WithShape(LayerShape shape) => new ToneLayer(shape, Wave, Pitch, PitchTo, Sweep);

    /// <summary>The glide is exponential, so it is one multiplication of the frequency a sample until it arrives.</summary>
    private struct Source(Waveform wave, float from, float to, float sweep) : ILayerSource
    {
        /// <summary>
        /// The per-sample ratio: an octave up in one second is 2 to the power 1 / SampleRate.
        /// </summary>
        private readonly double glide = to == from || sweep <= 0f ? 1.0 : Math.Pow(to / (double)from, 1.0 / (sweep * SoundClip.SampleRate));
        private readonly int gliding = (int)(sweep * SoundClip.SampleRate);
        private double frequency = from;
        private int elapsed;
        private double phase;

        public float Next(float time, ref SynthRandom random)
        {
            if (elapsed++ < gliding)
                frequency *= glide;
            var increment = frequency / SoundClip.SampleRate;
            var sample = Oscillator.Sample(wave, phase, increment);
            phase += increment;
            if (phase >= 1.0)
                phase -= 1.0;
            return sample;
        }
    }
}
