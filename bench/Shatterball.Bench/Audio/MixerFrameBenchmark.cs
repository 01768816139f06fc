using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Content;

namespace Shatterball.Bench.Audio;

/// <summary>
/// One frame's share of the mix at 60 frames a second (735 stereo frames), as busy as play gets: every voice taken
/// (breaks, hits and a belt's and a fan's loops, some at a changed pitch) and the music under them, a new hit each
/// frame stealing the oldest. It allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class MixerFrameBenchmark
{
    private readonly float[] block = new float[SoundClip.SampleRate / 60 * 2];
    private readonly AudioMixer mixer = new();
    private SoundVariation variation = null!;
    private Sound hit = null!;
    private Sound shatter = null!;

    [GlobalSetup]
    public void Setup()
    {
        var library = SoundLibrary.Load(ContentRoot.BesideExecutable());
        library.RenderEffects();
        var music = library.Get("music_meadow");
        music.Render();
        variation = new SoundVariation(seed: 1);
        hit = library.Get("impact_wood");
        shatter = library.Get("bottle_break");
        mixer.PlayMusic(music);
        mixer.StartLoop(1, variation.Next(library.Get("belt_loop"), 0.6f, -0.4f, 1f));
        mixer.StartLoop(2, variation.Next(library.Get("fan_loop"), 0.4f, 0.5f, 1f));
        for (var i = 0; i < AudioMixer.MaxVoices; i++)
            mixer.Play(variation.Next(i % 2 == 0 ? shatter : hit, 0.7f, i / 12f - 1f, 0.9f + i % 3 * 0.1f));
        for (var i = 0; i < 120; i++)
            Frame();
    }

    [Benchmark]
    public float Frame()
    {
        mixer.Play(variation.Next(hit, 0.5f, 0.2f, 1.1f));
        mixer.Render(block);
        return block[^1];
    }
}
