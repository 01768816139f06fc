namespace Engine.Audio;

/// <summary>The sink where there is no audio device, or no window: everything asked of it is dropped.</summary>
public sealed class SilentAudioSink : IAudioSink
{
    public bool Renders => false;

    public void Play(in SoundCue cue)
    {
    }

    public void StartLoop(int id, in SoundCue cue)
    {
    }

    public void SetLoop(int id, float gain, float pan)
    {
    }

    public void StopLoop(int id)
    {
    }

    public void PlayMusic(Sound? music)
    {
    }

    public void SetVolumes(in AudioVolumes volumes)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
