namespace Engine.Audio;

/// <summary>
/// Mixes the sounds asked for into stereo at <see cref="SoundClip.SampleRate"/>: at most <see cref="MaxVoices"/>
/// effects at once (a new one past that steals the oldest, loops last), each panned with equal power and read at
/// its own rate; two music channels that crossfade; the music stepping back while a stinger plays; the volumes;
/// and a soft limiter, so that no sum of voices goes past full scale. Nothing starts or stops with a jump: a stolen
/// voice fades out over a few milliseconds, a loop fades in and out, and every change of loudness or pan is ramped
/// across the block. <see cref="Render"/> allocates nothing. This mixer has no device; a sink that has one derives
/// from it and hands the device <see cref="Render"/>'s blocks in <see cref="Update"/>.
/// </summary>
public class AudioMixer : IAudioSink
{
    public const int MaxVoices = 24;

    /// <summary>Room for stolen voices to finish their fade while new ones play.</summary>
    private const int SpareVoices = 8;

    private const float StealFadeSeconds = 0.005f;
    private const float LoopFadeSeconds = 0.3f;
    private const float MusicFadeSeconds = 2f;
    private const float DuckLevel = 0.3f;
    private const float DuckDownSeconds = 0.15f;
    private const float DuckUpSeconds = 0.8f;

    /// <summary>Where the limiter starts to round the peaks off; below it the mix passes untouched.</summary>
    private const float LimiterKnee = 0.8f;

    private readonly Voice[] voices = new Voice[MaxVoices + SpareVoices];
    private MusicChannel music;
    private MusicChannel fadingMusic;
    private AudioVolumes volumes = AudioVolumes.Default;
    private float effectsGain = AudioVolumes.Default.EffectsGain;
    private float musicGain = AudioVolumes.Default.MusicGain;
    private float duck = 1f;
    private long started;

    public virtual bool Renders => true;

    /// <summary>Voices that sound now, not counting those fading out after being stolen or stopped.</summary>
    public int PlayingVoices
    {
        get
        {
            var count = 0;
            foreach (ref readonly var voice in voices.AsSpan())
            {
                if (voice.State == VoiceState.Playing)
                    count++;
            }
            return count;
        }
    }

    public AudioVolumes Volumes => volumes;

    public void Play(in SoundCue cue) => Start(cue, loopId: 0);

    public void StartLoop(int id, in SoundCue cue) => Start(cue, id);

    public void SetLoop(int id, float gain, float pan)
    {
        foreach (ref var voice in voices.AsSpan())
        {
            if (voice.LoopId == id && voice.State == VoiceState.Playing)
            {
                voice.Gain = gain;
                voice.Pan = pan;
            }
        }
    }

    public void StopLoop(int id)
    {
        foreach (ref var voice in voices.AsSpan())
        {
            if (voice.LoopId == id && voice.State == VoiceState.Playing)
                voice.FadeOut(LoopFadeSeconds);
        }
    }

    public void PlayMusic(Sound? sound)
    {
        if (music.Sound == sound)
            return;
        // The newest change wins: what was fading out goes at once, what played starts fading from where it is.
        fadingMusic = music;
        music = new MusicChannel { Sound = sound };
    }

    public void SetVolumes(in AudioVolumes volumes) => this.volumes = volumes;

    public virtual void Update()
    {
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> frames into <paramref name="output"/>, left and right interleaved.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        if (frames == 0)
            return;
        var effectsFrom = effectsGain;
        effectsGain = volumes.EffectsGain;
        var ducking = false;
        for (var i = 0; i < voices.Length; i++)
        {
            ref var voice = ref voices[i];
            if (voice.State == VoiceState.Idle)
                continue;
            ducking |= voice.Ducks && voice.State == VoiceState.Playing;
            voice.Mix(output, frames, effectsFrom, effectsGain);
        }

        var musicFrom = musicGain * duck;
        var duckStep = frames / (float)SoundClip.SampleRate / (ducking ? -DuckDownSeconds : DuckUpSeconds) * (1f - DuckLevel);
        duck = Math.Clamp(duck + duckStep, DuckLevel, 1f);
        musicGain = volumes.MusicGain;
        var musicTo = musicGain * duck;
        var fadeStep = 1f / (MusicFadeSeconds * SoundClip.SampleRate);
        music.Mix(output, frames, musicFrom, musicTo, fadeStep);
        fadingMusic.Mix(output, frames, musicFrom, musicTo, -fadeStep);

        foreach (ref var sample in output)
            sample = Limit(sample);
    }

    public virtual void Dispose()
    {
    }

    private void Start(in SoundCue cue, int loopId)
    {
        // A single sound not rendered yet is dropped: heard late it would belong to nothing. A loop waits for its
        // clip, since its mechanism runs on (the first level's belt starts while the effects are still rendering).
        var clip = cue.Sound.Clip(cue.Variant);
        if (clip is null && !cue.Sound.Loops)
            return;
        if (PlayingVoices >= MaxVoices)
            Steal();
        ref var voice = ref FreeVoice();
        voice = new Voice
        {
            Sound = cue.Sound,
            Variant = cue.Variant,
            Clip = clip,
            State = VoiceState.Playing,
            Rate = Math.Max(cue.Rate, 0.01f),
            Gain = cue.Gain,
            Pan = Math.Clamp(cue.Pan, -1f, 1f),
            Loops = cue.Sound.Loops,
            LoopId = loopId,
            Ducks = cue.Sound.DucksMusic,
            DelayFrames = (int)(cue.Delay * SoundClip.SampleRate),
            // A clip starts in silence by itself; a loop starts anywhere in its sound, so it rises over a moment.
            Fade = cue.Sound.Loops ? 0f : 1f,
            FadeStep = cue.Sound.Loops ? 1f / (LoopFadeSeconds * SoundClip.SampleRate) : 0f,
            Order = ++started,
        };
        voice.CurrentLeft = voice.TargetLeft;
        voice.CurrentRight = voice.TargetRight;
    }

    /// <summary>Fades out the voice that started first, sparing the loops while any single sound plays.</summary>
    private void Steal()
    {
        var oldest = -1;
        for (var pass = 0; pass < 2 && oldest < 0; pass++)
        {
            for (var i = 0; i < voices.Length; i++)
            {
                ref var voice = ref voices[i];
                if (voice.State != VoiceState.Playing || (pass == 0 && voice.Loops))
                    continue;
                if (oldest < 0 || voice.Order < voices[oldest].Order)
                    oldest = i;
            }
        }
        voices[oldest].FadeOut(StealFadeSeconds);
    }

    private ref Voice FreeVoice()
    {
        var quietest = 0;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].State == VoiceState.Idle)
                return ref voices[i];
            if (voices[i].State == VoiceState.Stopping && (voices[quietest].State != VoiceState.Stopping || voices[i].Fade < voices[quietest].Fade))
                quietest = i;
        }
        // Every spare slot still fading: the one nearest silence gives way.
        return ref voices[quietest];
    }

    /// <summary>A soft knee: untouched below <see cref="LimiterKnee"/>, then rounded towards full scale, never reaching it.</summary>
    private static float Limit(float x)
    {
        var magnitude = MathF.Abs(x);
        if (magnitude <= LimiterKnee)
            return x;
        var over = (magnitude - LimiterKnee) / (1f - LimiterKnee);
        return MathF.CopySign(LimiterKnee + (1f - LimiterKnee) * MathF.Tanh(over), x);
    }

    private enum VoiceState : byte
    {
        Idle,
        Playing,
        Stopping,
    }

    private struct Voice
    {
        public Sound Sound;
        public int Variant;
        public SoundClip? Clip;
        public VoiceState State;
        public double Position;
        public float Rate;
        public float Gain;
        public float Pan;
        public float CurrentLeft;
        public float CurrentRight;
        public float Fade;
        public float FadeStep;
        public int DelayFrames;
        public int LoopId;
        public bool Loops;
        public bool Ducks;
        public long Order;

        // Equal power: the sum of the squares of the two sides is the same wherever the sound stands.
        public readonly float TargetLeft => Gain * MathF.Cos((Pan + 1f) * MathF.PI * 0.25f);

        public readonly float TargetRight => Gain * MathF.Sin((Pan + 1f) * MathF.PI * 0.25f);

        public void FadeOut(float seconds)
        {
            State = VoiceState.Stopping;
            FadeStep = -1f / (seconds * SoundClip.SampleRate);
        }

        public void Mix(Span<float> output, int frames, float volumeFrom, float volumeTo)
        {
            if ((Clip ??= Sound.Clip(Variant)) is not { } clip)
            {
                // Stopped before it was ever rendered: there is nothing to fade.
                if (State == VoiceState.Stopping)
                    this = default;
                return;
            }
            var samples = clip.Samples;
            var length = clip.FrameCount;
            var stereo = clip.Channels == 2;
            var first = Math.Min(DelayFrames, frames);
            DelayFrames -= first;
            var leftFrom = CurrentLeft * volumeFrom;
            var rightFrom = CurrentRight * volumeFrom;
            CurrentLeft = TargetLeft;
            CurrentRight = TargetRight;
            var leftStep = (CurrentLeft * volumeTo - leftFrom) / frames;
            var rightStep = (CurrentRight * volumeTo - rightFrom) / frames;
            for (var f = first; f < frames; f++)
            {
                var index = (int)Position;
                var fraction = (float)(Position - index);
                var next = index + 1 < length ? index + 1 : Loops ? 0 : -1;
                float left, right;
                if (stereo)
                {
                    left = Lerp(samples[index * 2], next < 0 ? 0f : samples[next * 2], fraction);
                    right = Lerp(samples[index * 2 + 1], next < 0 ? 0f : samples[next * 2 + 1], fraction);
                }
                else
                    left = right = Lerp(samples[index], next < 0 ? 0f : samples[next], fraction);
                Fade = Math.Min(Fade + FadeStep, 1f);
                if (Fade <= 0f)
                {
                    this = default;
                    return;
                }
                output[f * 2] += left * Fade * (leftFrom + leftStep * f);
                output[f * 2 + 1] += right * Fade * (rightFrom + rightStep * f);
                Position += Rate;
                if (Position >= length)
                {
                    if (!Loops)
                    {
                        this = default;
                        return;
                    }
                    Position -= length;
                }
            }
        }

        private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    }

    /// <summary>A piece of music, rising (a positive step) or falling; it starts from its beginning once it is rendered.</summary>
    private struct MusicChannel
    {
        public Sound? Sound;
        public double Position;
        public float Fade;

        public void Mix(Span<float> output, int frames, float volumeFrom, float volumeTo, float fadeStep)
        {
            if (Sound?.Clip(0) is not { } clip || (fadeStep < 0f && Fade <= 0f))
                return;
            var samples = clip.Samples;
            var length = clip.FrameCount;
            var channels = clip.Channels;
            var volumeStep = (volumeTo - volumeFrom) / frames;
            var position = (int)Position;
            for (var f = 0; f < frames; f++)
            {
                Fade = Math.Clamp(Fade + fadeStep, 0f, 1f);
                // An equal-power curve over the linear fade: the crossfade does not dip in the middle.
                var gain = MathF.Sin(Fade * MathF.PI * 0.5f) * (volumeFrom + volumeStep * f);
                var at = position * channels;
                output[f * 2] += samples[at] * gain;
                output[f * 2 + 1] += samples[at + channels - 1] * gain;
                if (++position == length)
                    position = 0;
            }
            Position = position;
        }
    }
}
