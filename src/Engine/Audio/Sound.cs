namespace Engine.Audio;

/// <summary>
/// A named sound of the <see cref="SoundLibrary"/>: an effect, a loop or a world's music. Its variants are rendered
/// from its recipe once, off the frame path; until then <see cref="Clip"/> has nothing and a play of it is silent.
/// </summary>
public sealed class Sound
{
    private readonly Func<int, SoundClip> render;
    private SoundClip[]? clips;
    private int rendering;

    internal Sound(string name, int variants, bool loops, bool isMusic, float pitchJitter, bool ducksMusic, Func<int, SoundClip> render)
    {
        Name = name;
        Variants = variants;
        Loops = loops;
        IsMusic = isMusic;
        PitchJitter = pitchJitter;
        DucksMusic = ducksMusic;
        this.render = render;
    }

    public string Name { get; }

    /// <summary>How many differently rendered takes it has; each play picks one.</summary>
    public int Variants { get; }

    /// <summary>A loop runs on until it is stopped, its end running into its start.</summary>
    public bool Loops { get; }

    public bool IsMusic { get; }

    /// <summary>How far each play's pitch may stray either way, as a fraction: 0.03 is ±3 %.</summary>
    public float PitchJitter { get; }

    /// <summary>A stinger: the music steps back while it plays.</summary>
    public bool DucksMusic { get; }

    public bool IsRendered => Volatile.Read(ref clips) is not null;

    /// <summary>A rendered variant, or null while the sound is not rendered yet.</summary>
    public SoundClip? Clip(int variant) => Volatile.Read(ref clips) is { } rendered ? rendered[variant % rendered.Length] : null;

    /// <summary>Renders every variant, once: a second caller, on this thread or another, returns at once.</summary>
    public void Render()
    {
        if (Interlocked.Exchange(ref rendering, 1) != 0)
            return;
        var rendered = new SoundClip[Variants];
        for (var i = 0; i < rendered.Length; i++)
            rendered[i] = render(i);
        Volatile.Write(ref clips, rendered);
    }

    public override string ToString() => Name;
}
