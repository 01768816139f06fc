namespace Engine.Audio;

/// <summary>
/// A world's music: a calm loop of <see cref="Chords"/>, each held for <see cref="BarsPerChord"/> bars of four
/// beats at <see cref="Tempo"/>, played by a soft pad, a bass on the chords' roots, a bell melody drawn from a seeded
/// walk over the key's pentatonic scale (chord tones on the strong beats) with an echo, and an optional shaker.
/// Notes that ring past the end of the loop wrap round to its start, and the echo runs twice round the loop, so the
/// loop's end runs seamlessly into its start.
/// </summary>
internal sealed class MusicRecipe(
    string name, float tempo, int keyRoot, bool minor, IReadOnlyList<int[]> chords, int barsPerChord, float level,
    MusicRecipe.PadPart? pad, MusicRecipe.BassPart? bass, MusicRecipe.BellPart? bells, MusicRecipe.ShakerPart? shaker)
{
    public const int BeatsPerBar = 4;

    private static readonly int[] MajorPentatonic = [0, 2, 4, 7, 9];
    private static readonly int[] MinorPentatonic = [0, 3, 5, 7, 10];

    public string Name { get; } = name;

    public float Tempo { get; } = tempo;

    /// <summary>The key's root as a MIDI note number.</summary>
    public int KeyRoot { get; } = keyRoot;

    public bool Minor { get; } = minor;

    /// <summary>Each chord's notes in semitones above the key's root.</summary>
    public IReadOnlyList<int[]> Chords { get; } = chords;

    public int BarsPerChord { get; } = barsPerChord;

    public float Level { get; } = level;

    public PadPart? Pad { get; } = pad;

    public BassPart? Bass { get; } = bass;

    public BellPart? Bells { get; } = bells;

    public ShakerPart? Shaker { get; } = shaker;

    public float BeatSeconds => 60f / Tempo;

    public float ChordSeconds => BarsPerChord * BeatsPerBar * BeatSeconds;

    public float Seconds => Chords.Count * ChordSeconds;

    public SoundClip Render(int variant)
    {
        var frames = (int)(Seconds * SoundClip.SampleRate);
        var mix = new float[frames * 2];
        var random = new SynthRandom(SoundRecipe.Seed(Name, variant));
        if (Pad is { } padPart)
            RenderPad(mix, padPart);
        if (Bass is { } bassPart)
            RenderBass(mix, bassPart);
        if (Bells is { } bellPart)
            RenderBells(mix, bellPart, ref random);
        if (Shaker is { } shakerPart)
            RenderShaker(mix, shakerPart, ref random);
        SoundRecipe.Normalize(mix, Level);
        return new SoundClip(mix, 2);
    }

    private void RenderPad(float[] mix, PadPart part)
    {
        var chordFrames = (int)(ChordSeconds * SoundClip.SampleRate);
        for (var c = 0; c < Chords.Count; c++)
        {
            var chord = Chords[c];
            foreach (var tone in chord)
            {
                var note = Voiced(KeyRoot + tone, KeyRoot - 5, KeyRoot + 7);
                var gain = part.Gain / chord.Length;
                // Two voices a few cents apart, one each side: the slow beating between them is the pad's warmth.
                AddPadVoice(mix, c * chordFrames, chordFrames, Frequency(note) * 0.9965f, gain, 0.8f, 0.2f, part);
                AddPadVoice(mix, c * chordFrames, chordFrames, Frequency(note) * 1.0035f, gain, 0.2f, 0.8f, part);
            }
        }
    }

    private static void AddPadVoice(float[] mix, int start, int held, float frequency, float gain, float left, float right, PadPart part)
    {
        const float attack = 0.7f;
        const float release = 1.2f;
        var total = held + (int)(release * SoundClip.SampleRate);
        var increment = frequency / SoundClip.SampleRate;
        var phase = 0.0;
        // A one-pole low pass keeps the triangle's upper partials down to a soft breath.
        var smoothing = 1f - MathF.Exp(-MathF.Tau * part.Brightness / SoundClip.SampleRate);
        var smoothed = 0f;
        for (var i = 0; i < total; i++)
        {
            var time = i / (float)SoundClip.SampleRate;
            var envelope = MathF.Min(time / attack, 1f);
            if (i >= held)
                envelope *= 1f - (i - held) / (release * SoundClip.SampleRate);
            var raw = Oscillator.Sample(Waveform.Triangle, phase, increment);
            smoothed += (raw - smoothed) * smoothing;
            phase = (phase + increment) % 1.0;
            Add(mix, start + i, smoothed * envelope * gain, left, right);
        }
    }

    private void RenderBass(float[] mix, BassPart part)
    {
        var beatFrames = BeatSeconds * SoundClip.SampleRate;
        for (var c = 0; c < Chords.Count; c++)
        {
            var root = Voiced(KeyRoot + Chords[c][0], KeyRoot - 24, KeyRoot - 12);
            for (var bar = 0; bar < BarsPerChord; bar++)
            {
                foreach (var beat in part.Beats)
                {
                    var start = (int)(((c * BarsPerChord + bar) * BeatsPerBar + beat) * beatFrames);
                    AddPluck(mix, start, Frequency(root), 1.4f, part.Gain, 0.5f, 0.5f, [1f, 0.3f, 0.08f], attack: 0.02f);
                }
            }
        }
    }

    private void RenderBells(float[] mix, BellPart part, ref SynthRandom random)
    {
        var frames = mix.Length / 2;
        var dry = new float[mix.Length];
        var scale = Minor ? MinorPentatonic : MajorPentatonic;
        var slotFrames = BeatSeconds * BeatsPerBar / part.NotesPerBar * SoundClip.SampleRate;
        var step = 2;
        var slot = 0;
        for (var c = 0; c < Chords.Count; c++)
        {
            var chord = Chords[c];
            for (var n = 0; n < BarsPerChord * part.NotesPerBar; n++, slot++)
            {
                var strong = n % (part.NotesPerBar / 2) == 0;
                if (!strong && random.NextFloat() < part.Rests)
                    continue;
                int note;
                if (strong)
                {
                    var tone = chord[random.Next(chord.Length)];
                    note = Voiced(KeyRoot + tone, KeyRoot + 7, KeyRoot + 19);
                    step = IndexInScale(scale, tone) + (note >= KeyRoot + 12 ? scale.Length : 0);
                }
                else
                {
                    // A gentle walk: mostly a step up or down the scale, now and then a skip.
                    step += random.Next(5) - 2;
                    // Kept within the strong beats' range, a fifth above the root to a tenth above its octave.
                    step = Math.Clamp(step, 3, scale.Length * 2 - 1);
                    note = KeyRoot + scale[step % scale.Length] + 12 * (step / scale.Length);
                }
                var pan = slot % 2 == 0 ? 0.35f : 0.65f;
                AddPluck(dry, (int)(slot * slotFrames), Frequency(note), 1.8f, part.Gain * (strong ? 1f : 0.75f), 1f - pan, pan,
                    [1f, 0.28f, 0.07f, 0.05f], attack: 0.004f);
            }
        }
        AddEcho(dry, mix, frames, (int)(BeatSeconds * 0.75f * SoundClip.SampleRate), part.Echo);
    }

    private void RenderShaker(float[] mix, ShakerPart part, ref SynthRandom random)
    {
        var eighth = BeatSeconds * 0.5f * SoundClip.SampleRate;
        var eighths = (int)(Chords.Count * BarsPerChord * BeatsPerBar * 2);
        for (var e = 1; e < eighths; e += 2)
        {
            // Off-beats, a touch late: a lazy swing.
            var start = (int)((e + 0.12f) * eighth);
            var filter = new StateVariableFilter(FilterKind.Highpass, 6500f, 0.8f);
            var noise = new NoiseGenerator(NoiseColor.White);
            var gain = part.Gain * (0.7f + 0.3f * random.NextFloat());
            var length = (int)(0.09f * SoundClip.SampleRate);
            for (var i = 0; i < length; i++)
            {
                var time = i / (float)SoundClip.SampleRate;
                var envelope = MathF.Min(time / 0.004f, 1f) * MathF.Exp(-time / 0.018f);
                Add(mix, start + i, filter.Process(noise.Next(ref random)) * envelope * gain, 0.4f, 0.6f);
            }
        }
    }

    /// <summary>
    /// A plucked or struck note: partials at whole multiples, each fading faster than the one below, each turned by a
    /// rotation a sample rather than a sine, which a minute of bells would spend most of its time on.
    /// </summary>
    private static void AddPluck(float[] mix, int start, float frequency, float decay, float gain, float left, float right, float[] partials, float attack)
    {
        var length = (int)(decay * SoundClip.SampleRate);
        Span<double> cos = stackalloc double[partials.Length];
        Span<double> sin = stackalloc double[partials.Length];
        Span<double> stepCos = stackalloc double[partials.Length];
        Span<double> stepSin = stackalloc double[partials.Length];
        var count = 0;
        for (var p = 0; p < partials.Length; p++)
        {
            var omega = Math.Tau * frequency * (p + 1) / SoundClip.SampleRate;
            if (omega >= Math.PI * 0.9)
                break;
            // Each partial decays on its own: amplitude × e^(−3p·t/decay) is a factor per sample.
            var shrink = Math.Exp(-3.0 * p / (decay * SoundClip.SampleRate));
            cos[p] = partials[p];
            sin[p] = 0.0;
            stepCos[p] = Math.Cos(omega) * shrink;
            stepSin[p] = Math.Sin(omega) * shrink;
            count++;
        }
        var fall = Math.Exp(-6.9 / (decay * SoundClip.SampleRate));
        var level = 1.0;
        for (var i = 0; i < length; i++)
        {
            var time = i / (float)SoundClip.SampleRate;
            var sample = 0.0;
            for (var p = 0; p < count; p++)
            {
                sample += sin[p];
                var c = cos[p] * stepCos[p] - sin[p] * stepSin[p];
                sin[p] = sin[p] * stepCos[p] + cos[p] * stepSin[p];
                cos[p] = c;
            }
            var envelope = MathF.Min(time / attack, 1f) * (float)level * (1f - i / (float)length);
            level *= fall;
            Add(mix, start + i, (float)sample * envelope * gain, left, right);
        }
    }

    /// <summary>A ping-pong echo with a darkening feedback path, run twice round the loop so that the echoes of its end fall on its start.</summary>
    private static void AddEcho(float[] dry, float[] mix, int frames, int delay, float amount)
    {
        var lineLeft = new float[delay];
        var lineRight = new float[delay];
        var dampLeft = 0f;
        var dampRight = 0f;
        var position = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < frames; i++)
            {
                var inLeft = dry[i * 2];
                var inRight = dry[i * 2 + 1];
                var echoLeft = lineLeft[position];
                var echoRight = lineRight[position];
                dampLeft += (echoLeft - dampLeft) * 0.35f;
                dampRight += (echoRight - dampRight) * 0.35f;
                lineLeft[position] = (inLeft + inRight) * 0.5f + dampRight * 0.4f;
                lineRight[position] = dampLeft * 0.4f;
                position = (position + 1) % delay;
                if (pass == 1)
                {
                    mix[i * 2] += inLeft + echoLeft * amount;
                    mix[i * 2 + 1] += inRight + echoRight * amount;
                }
            }
        }
    }

    /// <summary>Adds a sample at a frame of the loop, wrapping past its end to its start.</summary>
    private static void Add(float[] mix, int frame, float sample, float left, float right)
    {
        var frames = mix.Length / 2;
        var at = frame % frames * 2;
        mix[at] += sample * left;
        mix[at + 1] += sample * right;
    }

    private static int IndexInScale(int[] scale, int tone)
    {
        var pitchClass = ((tone % 12) + 12) % 12;
        var best = 0;
        for (var i = 1; i < scale.Length; i++)
        {
            if (Math.Abs(scale[i] - pitchClass) < Math.Abs(scale[best] - pitchClass))
                best = i;
        }
        return best;
    }

    /// <summary>The note moved by octaves into [low, high).</summary>
    private static int Voiced(int note, int low, int high)
    {
        while (note < low)
            note += 12;
        while (note >= high)
            note -= 12;
        return note;
    }

    private static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <param name="Brightness">The corner of the pad's low pass, in hertz.</param>
    internal sealed record PadPart(float Gain, float Brightness);

    /// <param name="Beats">Where in each bar the bass plays, in beats from its start.</param>
    internal sealed record BassPart(float Gain, float[] Beats);

    /// <param name="NotesPerBar">4 or 8: quarter or eighth notes.</param>
    /// <param name="Rests">The chance that a weak slot stays silent.</param>
    /// <param name="Echo">How loud the echo is against the dry bells.</param>
    internal sealed record BellPart(float Gain, int NotesPerBar, float Rests, float Echo);

    internal sealed record ShakerPart(float Gain);
}
