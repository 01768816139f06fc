/*
 * Drives the mixer without an audio device by rendering blocks of samples and examining the
 * numbers that come out. Constant() supplies sounds with a fixed level, so a sample in the mix
 * tells which voices are playing and how loud they are. Seconds() renders repeatedly into the one
 * shared block, which afterwards holds just the last stretch; tests read its end once fades have
 * settled. The tests cover the voice cap, looping, late rendering, limiting, music and allocation.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private const int Block = 512;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no voice or volume carries over
    /// from one to the next.
    /// </summary>
    private readonly AudioMixer mixer = new();
    /// <summary>
    /// Two interleaved samples a frame, left first: block[f * 2] is the left side of frame f and
    /// block[^2] is the last left sample.
    /// </summary>
    private readonly float[] block = new float[Block * 2];

    /// <summary>
    /// Full volumes keep the expected levels down to the clip's value and the pan, without further
    /// factors.
    /// </summary>
    public AudioMixerTests() => mixer.SetVolumes(new AudioVolumes(1f, 1f, 1f));

    [Fact]
    public void PastTheCapTheOldestSingleSoundGivesWayAndTheLoopsPlayOn()
    {
        // The levels lie a factor of ten apart, so the size of the drop tells which voice went:
        // losing the loop would cost only about 0.001 · Left, losing the first sound about 0.01 ·
        // Left.
        var loop = Constant("hum", 0.001f, loops: true);
        var first = Constant("first", 0.01f);
        var later = Constant("later", 0.0001f);
        mixer.StartLoop(1, Cue(loop));
        mixer.Play(Cue(first));
        // Starts at 2 because the loop and the first sound already hold two voices, which fills
        // the mixer exactly to its cap.
        for (var i = 2; i < AudioMixer.MaxVoices; i++)
            mixer.Play(Cue(later));
        Seconds(0.5f);
        Assert.Equal(AudioMixer.MaxVoices, mixer.PlayingVoices);
        var before = block[^2];

        // One sound too many: \"first\" leaves and another \"later\" joins, so the level falls by
        // about (0.01 − 0.0001) · Left.
        mixer.Play(Cue(later));
        Seconds(0.05f);
        Assert.Equal(AudioMixer.MaxVoices, mixer.PlayingVoices);
        // The first single sound went; the loop, older still, stayed.
        var drop = before - block[^2];
        Assert.InRange(drop, 0.01f * Left - 0.0001f * Left - 1e-6f, 0.01f * Left + 1e-6f);

        // A burst within one render must not push the count past the cap either.
        for (var i = 0; i < 40; i++)
            mixer.Play(Cue(later));
        Seconds(0.05f);
        Assert.Equal(AudioMixer.MaxVoices, mixer.PlayingVoices);
    }

    [Fact]
    public void AStolenVoiceFadesOutRatherThanStopping()
    {
        var loud = Constant("loud", 0.5f);
        var quiet = Constant("quiet", 0f);
        // The loud sound is played first to make it the oldest, and the others are silent, so the
        // output is the stolen voice alone.
        mixer.Play(Cue(loud));
        for (var i = 1; i < AudioMixer.MaxVoices; i++)
            mixer.Play(Cue(quiet));
        mixer.Render(block);
        var last = block[^2];
        mixer.Play(Cue(quiet));
        mixer.Render(block);
        // Starts with the step across the border between the two blocks, where an abrupt stop
        // would show.
        var largestStep = MathF.Abs(block[0] - last);
        for (var f = 1; f < Block; f++)
            largestStep = MathF.Max(largestStep, MathF.Abs(block[f * 2] - block[(f - 1) * 2]));
        Assert.Equal(0f, block[^2]);
        // Gone within the block, but over a couple of hundred samples, not in one.
        Assert.True(largestStep < 0.5f * Left / 100f, $"the stolen voice fell by {largestStep} in one sample");
    }

    [Fact]
    public void ALoopPlaysRoundAndRoundWithoutAJumpAtItsSeam()
    {
        // 44 cycles of 440 Hz in exactly a tenth of a second: the loop is seamless, so the mix must be too.
        var samples = Enumerable.Range(0, SoundClip.SampleRate / 10).Select(i => 0.5f * MathF.Sin(MathF.Tau * 440f * i / SoundClip.SampleRate)).ToArray();
        // The steepest step inside the clip, scaled by the pan, is the most that neighbouring
        // output samples may differ; a larger one can only come from the seam or the mixing.
        var largestInClip = Enumerable.Range(1, samples.Length - 1).Max(i => MathF.Abs(samples[i] - samples[i - 1]));
        mixer.StartLoop(7, Cue(Clip("sine", samples, loops: true)));
        Seconds(0.5f);
        // Carried from block to block, so the borders between renders are checked as well as the
        // samples within them.
        var previous = block[^2];
        for (var round = 0; round < 10; round++)
        {
            mixer.Render(block);
            for (var f = 0; f < Block; f++)
            {
                Assert.True(MathF.Abs(block[f * 2] - previous) <= largestInClip * Left + 1e-5f, $"a jump of {block[f * 2] - previous}");
                previous = block[f * 2];
            }
        }
        mixer.StopLoop(7);
        Seconds(0.5f);
        Assert.Equal(0, mixer.PlayingVoices);
        Assert.All(block, sample => Assert.Equal(0f, sample));
    }

    [Fact]
    public void ALoopStartedBeforeItsSoundIsRenderedPlaysOnceItIsAndASingleSoundIsDropped()
    {
        // The clip exists already, but a Sound delivers it only after its own Render(), so both
        // sounds start out unready.
        var clip = new SoundClip(Enumerable.Repeat(0.25f, SoundClip.SampleRate).ToArray(), 1);
        var belt = new Sound("belt", 1, loops: true, isMusic: false, 0f, false, _ => clip);
        var thud = new Sound("thud", 1, loops: false, isMusic: false, 0f, false, _ => clip);
        mixer.StartLoop(3, Cue(belt));
        mixer.Play(Cue(thud));
        Seconds(0.1f);
        Assert.All(block, sample => Assert.Equal(0f, sample));

        belt.Render();
        thud.Render();
        Seconds(0.5f);
        // Exactly one voice at 0.25: the one-second thud would still be sounding and double the
        // level if its early Play had been kept.
        Assert.Equal(0.25f * Left, block[^2], 0.0001f);
        Assert.Equal(1, mixer.PlayingVoices);

        // This loop is stopped while still waiting for its sound; it must neither count as a voice
        // nor disturb the belt.
        var never = new Sound("never", 1, loops: true, isMusic: false, 0f, false, _ => clip);
        mixer.StartLoop(4, Cue(never));
        mixer.StopLoop(4);
        Seconds(0.05f);
        Assert.Equal(1, mixer.PlayingVoices);
    }

    [Fact]
    public void NoSumOfVoicesGoesPastFullScale()
    {
        var full = Constant("full", 1f);
        // Alternating hard left and right piles half of the voices at full level onto each side,
        // far beyond 1 without a limiter.
        for (var i = 0; i < AudioMixer.MaxVoices; i++)
            mixer.Play(Cue(full, pan: i % 2 == 0 ? -1f : 1f));
        mixer.Render(block);
        Assert.All(block, sample => Assert.InRange(sample, -1f, 1f));
        Assert.True(block.Max() > 0.95f, "the limiter rounds the peaks off; it does not silence them");
    }

    [Fact]
    public void TheMusicStepsBackUnderAStingerCrossfadesToTheNextWorldAndTheMuteSilencesAll()
    {
        // Music clips are stereo and are not panned, which is why the levels expected below lack
        // the factor Left.
        var meadow = Constant("meadow", 0.4f, loops: true, music: true);
        var desert = Constant("desert", 0.2f, loops: true, music: true);
        mixer.PlayMusic(meadow);
        Seconds(3f);
        Assert.Equal(0.4f, block[^2], 0.001f);

        // The stinger is itself silent, so the fall to 0.3 of the music's level is the ducking
        // alone. It lasts one second, and the following two seconds leave time for the music to
        // come back.
        mixer.Play(Cue(Constant("cleared", 0f, seconds: 1f, ducks: true)));
        Seconds(0.5f);
        Assert.Equal(0.4f * 0.3f, block[^2], 0.001f);
        Seconds(2f);
        Assert.Equal(0.4f, block[^2], 0.001f);

        mixer.PlayMusic(desert);
        Seconds(3f);
        Assert.Equal(0.2f, block[^2], 0.001f);

        // The three volumes stay at 1, so the silence can come only from the mute.
        mixer.SetVolumes(new AudioVolumes(1f, 1f, 1f, Muted: true));
        Seconds(0.05f);
        Assert.All(block, sample => Assert.Equal(0f, sample));
    }

    [Fact]
    public void AFrameOfMixingAllocatesNothing()
    {
        var hit = Constant("hit", 0.1f, seconds: 0.2f);
        mixer.StartLoop(1, Cue(Constant("belt", 0.1f, loops: true)));
        mixer.PlayMusic(Constant("meadow", 0.1f, loops: true, music: true));
        // One game frame's worth of work: now and then a new hit with its pan cycling through −1,
        // 0 and 1, a change to the running loop, and one block of mixing.
        void Frame(int i)
        {
            if (i % 5 == 0)
                mixer.Play(Cue(hit, pan: i % 3 - 1f));
            mixer.SetLoop(1, 0.5f + i % 2 * 0.1f, 0f);
            mixer.Render(block);
        }
        // Warm-up: one-time costs such as compiling the methods on first use must be over before
        // the counting starts.
        for (var i = 0; i < 200; i++)
            Frame(i);
        // The least of a few windows: the runtime itself allocates now and then on a thread whose code it has just
        // optimised, on a busy machine, while what the mix allocates would show in every window.
        var least = long.MaxValue;
        for (var window = 0; window < 5; window++)
        {
            // The counter covers this thread alone, so work on other threads cannot spoil the
            // measurement.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
                Frame(i);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    // Equal-power pan: a centred voice gives each side cos(π/4) of its level.
    private static readonly float Left = MathF.Cos(MathF.PI / 4f);

    /// <summary>
    /// Renders whole blocks, rounding a partial one up, so slightly more time than asked may pass.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (var i = 0; i < seconds * SoundClip.SampleRate / Block; i++)
            mixer.Render(block);
    }

    private static SoundCue Cue(Sound sound, float pan = 0f) => new(sound, 0, 1f, pan, 1f);

    /// <summary>
    /// Music gets twice as many samples because it has two channels; its length in seconds stays
    /// the same.
    /// </summary>
    private static Sound Constant(string name, float value, bool loops = false, bool music = false, float seconds = 10f, bool ducks = false)
    {
        var frames = (int)(seconds * SoundClip.SampleRate);
        return Clip(name, Enumerable.Repeat(value, frames * (music ? 2 : 1)).ToArray(), loops, music, ducks);
    }

    private static Sound Clip(string name, float[] samples, bool loops = false, bool music = false, bool ducks = false)
    {
        var clip = new SoundClip(samples, music ? 2 : 1);
        var sound = new Sound(name, 1, loops, music, 0f, ducks, _ => clip);
        // Rendered at once, since the mixer drops a single sound whose clip is not ready.
        sound.Render();
        return sound;
    }
}
