using Engine.Audio;

namespace Runtime.Audio.Tests;

/// <summary>An audio sink that plays nothing and keeps every request, in order, for a test to read.</summary>
internal sealed class RecordingAudioSink : IAudioSink
{
    public List<SoundCue> Played { get; } = new();

    /// <summary>Loops by id: the cue that started each and whether it has been stopped.</summary>
    public Dictionary<int, (SoundCue Cue, bool Stopped)> Loops { get; } = new();

    public List<Sound?> Music { get; } = new();

    public AudioVolumes Volumes { get; private set; }

    public bool Renders => false;

    public IEnumerable<SoundCue> PlayedNamed(string name) => Played.Where(cue => cue.Sound.Name == name);

    public IEnumerable<SoundCue> RunningLoops(string name) =>
        Loops.Values.Where(loop => !loop.Stopped && loop.Cue.Sound.Name == name).Select(loop => loop.Cue);

    public void Play(in SoundCue cue) => Played.Add(cue);

    public void StartLoop(int id, in SoundCue cue) => Loops.Add(id, (cue, false));

    public void SetLoop(int id, float gain, float pan) => Loops[id] = Loops[id] with { Cue = Loops[id].Cue with { Gain = gain, Pan = pan } };

    public void StopLoop(int id)
    {
        Assert.True(Loops.ContainsKey(id), $"loop {id} was stopped but never started");
        Loops[id] = Loops[id] with { Stopped = true };
    }

    public void PlayMusic(Sound? music) => Music.Add(music);

    public void SetVolumes(in AudioVolumes volumes) => Volumes = volumes;

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
