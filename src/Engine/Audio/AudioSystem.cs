using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Audio;

/// <summary>
/// The world's sound: game code asks it for sounds by name, at a place in the world, and it turns each request into
/// a cue for its <see cref="Sink"/>, each play varied (<see cref="SoundVariation"/>); it pans by the place's x across
/// the main camera's view, and lowers a loop as its place lies further from the view's centre. Once a frame it lets
/// the sink feed its device. Until a device is opened (<see cref="Open"/>) the sink is silent.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>How far from the view's centre, in world units, a loop sounds at half its loudness.</summary>
    public const float FalloffDistance = 8f;

    /// <summary>How far to the side a sound at the view's edge stands: not wholly in one ear.</summary>
    private const float PanWidth = 0.7f;

    private readonly World world;
    private readonly SoundVariation variation;
    private AudioVolumes volumes = AudioVolumes.Default;
    private int nextLoopId;

    private AudioSystem(World world, SoundLibrary library, ulong seed)
    {
        this.world = world;
        Library = library;
        variation = new SoundVariation(seed);
    }

    public SoundLibrary Library { get; }

    public IAudioSink Sink { get; private set; } = new SilentAudioSink();

    public AudioVolumes Volumes
    {
        get => volumes;
        set
        {
            volumes = value;
            Sink.SetVolumes(value);
        }
    }

    /// <summary>The world's audio system, added with a silent sink if it has none yet.</summary>
    public static AudioSystem Install(World world, SoundLibrary library, ulong seed = 1)
    {
        var existing = world.GetSystem<AudioSystem>();
        return existing ?? world.AddSystem(new AudioSystem(world, library, seed));
    }

    /// <summary>
    /// Plays through <paramref name="sink"/> from now on (the sink before it is closed). A sink that plays what is
    /// rendered gets the effects rendered for it in the background.
    /// </summary>
    public void Open(IAudioSink sink)
    {
        var previous = Sink;
        Sink = sink;
        previous.Dispose();
        sink.SetVolumes(volumes);
        if (sink.Renders)
            Library.RenderEffectsInBackground();
    }

    /// <summary>Plays an effect as if from <paramref name="position"/>; <paramref name="loudness"/> 1 is as rendered, <paramref name="pitch"/> 2 an octave up.</summary>
    public void Play(Sound sound, Vector3 position, float loudness = 1f, float pitch = 1f, float delay = 0f) =>
        Sink.Play(variation.Next(sound, loudness, PanAt(position), pitch, delay));

    public void Play(string name, Vector3 position, float loudness = 1f, float pitch = 1f, float delay = 0f)
    {
        if (Library.TryGet(name, out var sound))
            Play(sound, position, loudness, pitch, delay);
    }

    /// <summary>Plays a sound from no place in the world, in the middle: the interface's clicks and the stingers.</summary>
    public void PlayCentred(string name, float loudness = 1f, float pitch = 1f)
    {
        if (Library.TryGet(name, out var sound))
            Sink.Play(variation.Next(sound, loudness, 0f, pitch, 0f));
    }

    /// <summary>Starts a loop at <paramref name="position"/>; returns the id that moves and stops it, or 0 when there is no such sound.</summary>
    public int StartLoop(string name, Vector3 position, float loudness = 1f)
    {
        if (!Library.TryGet(name, out var sound))
            return 0;
        var id = ++nextLoopId;
        Sink.StartLoop(id, variation.Next(sound, loudness * DistanceGain(position), PanAt(position), 1f, 0f));
        return id;
    }

    public void MoveLoop(int id, Vector3 position, float loudness = 1f)
    {
        if (id != 0)
            Sink.SetLoop(id, loudness * DistanceGain(position), PanAt(position));
    }

    public void StopLoop(int id)
    {
        if (id != 0)
            Sink.StopLoop(id);
    }

    /// <summary>Crossfades to <paramref name="music"/> (null fades the music out), rendering it first if it is not yet.</summary>
    public void PlayMusic(Sound? music)
    {
        if (music is not null && Sink.Renders)
            Library.PrepareInBackground(music);
        Sink.PlayMusic(music);
    }

    /// <summary>−1 at the left edge of the main camera's view, 1 at its right, scaled by <see cref="PanWidth"/>; 0 without a camera.</summary>
    public float PanAt(Vector3 position)
    {
        if (Camera.MainIn(world) is not { } camera || camera.HalfWidth <= 0f)
            return 0f;
        return Math.Clamp((position.X - camera.Transform.Position.X) / camera.HalfWidth, -1f, 1f) * PanWidth;
    }

    /// <summary>1 at the view's centre, a half at <see cref="FalloffDistance"/>, falling away beyond.</summary>
    public float DistanceGain(Vector3 position)
    {
        if (Camera.MainIn(world) is not { } camera)
            return 1f;
        var offset = new Vector2(position.X - camera.Transform.Position.X, position.Y - camera.Transform.Position.Y);
        return 1f / (1f + offset.LengthSquared() / (FalloffDistance * FalloffDistance));
    }

    public override SystemPlace Place => SystemPlace.Audio;

    protected internal override void Draw() => Sink.Update();

    protected internal override void Shutdown() => Sink.Dispose();
}
