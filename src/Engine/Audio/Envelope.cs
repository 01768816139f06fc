namespace Engine.Audio;

/// <summary>
/// The loudness of a layer over its life: a linear rise over <see cref="Attack"/> seconds, <see cref="Hold"/>
/// seconds at full level, then an exponential fall that reaches −60 dB after <see cref="Decay"/> seconds. A
/// sustained envelope stays at full level after the rise, for loops.
/// </summary>
internal readonly record struct Envelope(float Attack, float Hold, float Decay, bool Sustains)
{
    // ln(1000): the fall reaches a thousandth (−60 dB) at the decay time.
    private const float SixtyDecibels = 6.9077554f;

    public static readonly Envelope Sustained = new(0f, 0f, 0f, true);

    /// <summary>Seconds from the start to the end of the fall, where it is 60 dB down; a sweep runs over them.</summary>
    public float Duration => Attack + Hold + Decay;

    /// <summary>
    /// Seconds after which the layer is rendered no further: half as long again as the fall, where it is 90 dB down,
    /// so that cutting it off there makes no step anyone could hear. Infinite when it sustains.
    /// </summary>
    public float Length => Sustains ? float.PositiveInfinity : Duration + Decay * 0.5f;

    /// <summary>The envelope a sample at a time: its rise, its hold, then its fall as one multiplication a sample.</summary>
    public Cursor Start() => new(this);

    public struct Cursor(Envelope envelope)
    {
        private readonly int attack = (int)(envelope.Attack * SoundClip.SampleRate);
        private readonly int held = (int)((envelope.Attack + envelope.Hold) * SoundClip.SampleRate);
        private readonly float fall = envelope.Sustains ? 1f : MathF.Exp(-SixtyDecibels / (envelope.Decay * SoundClip.SampleRate));
        private int sample;
        private float level = 1f;

        public float Next()
        {
            var at = sample++;
            if (at < attack)
                return at / (float)attack;
            if (at < held)
                return 1f;
            var current = level;
            level *= fall;
            return current;
        }
    }
}
