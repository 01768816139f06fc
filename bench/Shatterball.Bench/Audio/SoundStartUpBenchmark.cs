using BenchmarkDotNet.Attributes;
using Engine.Art;
using Engine.Audio;
using Engine.Content;

namespace Shatterball.Bench.Audio;

/// <summary>
/// What the sounds add to the game's start. The baseline is the start without them, headless: the session (content,
/// physics, the root scene and its first frames) and the sprites rasterised as the window does, in parallel, for the
/// default window. Against it: the effects rendered as the game renders them (on the thread pool, off the game's
/// thread), the same on one thread (their whole cost in processor time), and one world's music, which is rendered
/// only when that world is first heard.
/// </summary>
[MemoryDiagnoser]
public class SoundStartUpBenchmark
{
    // The default window is 960 pixels high over a 1920-pixel design, so the window draws sprites at half size.
    private const float WindowScale = 0.5f;

    private readonly ContentRoot content = ContentRoot.BesideExecutable();
    private string folder = null!;

    [GlobalSetup]
    public void Setup() => folder = Directory.CreateTempSubdirectory("shatterball-bench-sound-").FullName;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int StartWithoutSound()
    {
        using var session = new GameSession(new SessionOptions { DataFolder = folder, Content = content, LogToConsole = false, LogToFile = false });
        var sprites = session.Sprites.Sprites;
        var bytes = new int[sprites.Count];
        Parallel.For(0, sprites.Count, i => bytes[i] = SpriteRasterizer.Rasterize(sprites[i], WindowScale, out _, out _).Length);
        session.Start();
        for (var frame = 0; frame < 10; frame++)
            session.Step(1f / 60f);
        return bytes.Sum();
    }

    [Benchmark]
    public int RenderEffects()
    {
        var library = SoundLibrary.Load(content);
        library.RenderEffects();
        return library.Sounds.Count;
    }

    [Benchmark]
    public int RenderEffectsOnOneThread()
    {
        var library = SoundLibrary.Load(content);
        foreach (var sound in library.Sounds)
        {
            if (!sound.IsMusic)
                sound.Render();
        }
        return library.Sounds.Count;
    }

    [Benchmark]
    public int RenderOneWorldsMusic()
    {
        var music = SoundLibrary.Load(content).Get("music_meadow");
        music.Render();
        return music.Clip(0)!.FrameCount;
    }
}
