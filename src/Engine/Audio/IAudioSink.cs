namespace Engine.Audio;

/// <summary>
/// Where the sounds the game asks for go: a mixer that feeds an audio device, a silent sink where there is none,
/// or, in tests, a recording of what was asked. The <see cref="AudioSystem"/> is its only caller, on the game's
/// thread; <see cref="Update"/> comes once a frame.
/// </summary>
public interface IAudioSink : IDisposable
{
    /// <summary>True when it plays the rendered sounds, so that the library must render them for it.</summary>
    bool Renders { get; }

    void Play(in SoundCue cue);

    /// <summary>Starts a loop that runs until <see cref="StopLoop"/>; <paramref name="id"/> names it from then on.</summary>
    void StartLoop(int id, in SoundCue cue);

    /// <summary>Moves a running loop's loudness and place between the speakers, smoothly.</summary>
    void SetLoop(int id, float gain, float pan);

    /// <summary>Fades a loop out; an id that no longer plays is ignored.</summary>
    void StopLoop(int id);

    /// <summary>Crossfades to <paramref name="music"/>, or fades the music out when null; the music playing already goes on.</summary>
    void PlayMusic(Sound? music);

    void SetVolumes(in AudioVolumes volumes);

    /// <summary>Once a frame: hands the device what it needs next.</summary>
    void Update();
}
