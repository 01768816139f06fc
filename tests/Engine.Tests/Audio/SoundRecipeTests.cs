/*
 * Renders the shipped sounds and measures the samples that come out. The theories take sound names
 * from the library beside the test executable, load the library afresh, render one sound and read
 * its clips. One checks level, offset and the fade at both ends of a one-shot, the other the seam
 * of a loop. The fact renders one recipe twice to separate repeatability from variation.
 */
using Engine.Audio;
using Engine.Content;

namespace Engine.Tests.Audio;

/// <summary>The shipped sounds, rendered headless: clean PCM, the same for the same seed, and every take its own.</summary>
public sealed class SoundRecipeTests
{
    private static SoundLibrary Shipped() => SoundLibrary.Load(ContentRoot.BesideExecutable());

    public static TheoryData<string> ShippedSounds()
    {
        var names = new TheoryData<string>();
        foreach (var sound in Shipped().Sounds)
            names.Add(sound.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(ShippedSounds))]
    public void EveryVariantIsAudibleWithinFullScaleWithoutDcAndSilentAtItsEnds(string name)
    {
        var sound = Shipped().Get(name);
        // Render has to run before Clip, whose result is taken as non-null from here on.
        sound.Render();
        for (var v = 0; v < sound.Variants; v++)
        {
            var clip = sound.Clip(v)!;
            var samples = clip.Samples;
            var peak = samples.Max(MathF.Abs);
            var rms = MathF.Sqrt(samples.Average(s => s * s));
            var mean = samples.Average();
            Assert.True(rms > 0.01f, $"{name} variant {v} is all but silent (RMS {rms})");
            Assert.True(peak <= 1f, $"{name} variant {v} goes past full scale ({peak})");
            // The limit scales with the clip's own peak: at a peak of 0.5 the mean must stay below
            // 0.005.
            Assert.True(MathF.Abs(mean) < 0.01f * peak, $"{name} variant {v} has a DC offset of {mean} against a peak of {peak}");
            // A loop need not end in silence; its seam has its own test.
            if (sound.Loops)
                continue;
            // The first and last samples are silence, and what is near them fades: no click where it starts or stops.
            Assert.Equal(0f, samples[0]);
            Assert.Equal(0f, samples[^1]);
            // Counts interleaved samples, so the channels are multiplied in: at 48000 Hz in stereo
            // it is 96, and the start check below looks at the first 24.
            var millisecond = SoundClip.SampleRate / 1000 * clip.Channels;
            Assert.True(samples.Take(millisecond / 4).Max(MathF.Abs) < 0.25f * peak, $"{name} variant {v} starts with a jump");
            Assert.True(samples.TakeLast(millisecond).Max(MathF.Abs) < 0.1f * peak, $"{name} variant {v} ends with a jump");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedSounds))]
    public void ALoopRunsFromItsEndIntoItsStartWithoutAJump(string name)
    {
        var sound = Shipped().Get(name);
        if (!sound.Loops)
            return;
        sound.Render();
        var clip = sound.Clip(0)!;
        for (var channel = 0; channel < clip.Channels; channel++)
        {
            // Picks one channel out of the interleaved samples; otherwise a step would compare
            // left with right.
            var samples = clip.Samples.Where((_, i) => i % clip.Channels == channel).ToArray();
            var largestStep = 0f;
            for (var i = 1; i < samples.Length; i++)
                largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
            var wrap = MathF.Abs(samples[0] - samples[^1]);
            // No step across the seam larger than the loop takes anywhere inside itself.
            Assert.True(wrap <= largestStep, $"{name} jumps by {wrap} from its end to its start; inside it steps at most {largestStep}");
        }
    }

    [Fact]
    public void TheSameRecipeRendersTheSameSamplesAndEachVariantItsOwn()
    {
        var first = Shipped().Get("bottle_break");
        var second = Shipped().Get("bottle_break");
        first.Render();
        second.Render();
        for (var v = 0; v < first.Variants; v++)
            Assert.Equal(first.Clip(v)!.Samples, second.Clip(v)!.Samples);
        // Compares unordered pairs once, since b starts past a.
        for (var a = 0; a < first.Variants; a++)
        {
            for (var b = a + 1; b < first.Variants; b++)
                Assert.NotEqual(first.Clip(a)!.Samples, first.Clip(b)!.Samples);
        }
    }
}
