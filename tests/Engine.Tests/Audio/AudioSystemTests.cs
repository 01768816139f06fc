/*
 * Checks the layer that turns \"play this sound here\" into cues with a pan, a gain, a take and a
 * rate, judged by where the sound lies in the main camera's view. The constructor builds a world
 * with a scene and a tagged camera, installs the system with a small library and opens it on a
 * recording sink. The tests then call the system and read the recorded cues, so no sound is ever
 * mixed.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    /// <summary>
    /// \"hit\" has four takes and a pitch jitter to choose from, while \"hum\" has one take and
    /// loops, so its gain can be examined alone.
    /// </summary>
    private const string Recipes = """
        { "sounds": {
            "hit": { "length": 0.1, "variants": 4, "jitter": { "pitch": 0.05 }, "layers": [{ "noise": "white" }] },
            "hum": { "length": 0.5, "loop": true, "variants": 1, "layers": [{ "tone": "sine", "pitch": 100 }] } } }
        """;

    private readonly World world = new();
    private readonly AudioSystem audio;
    private readonly Cues sink = new();

    public AudioSystemTests()
    {
        world.Scenes.CreateEmpty("Level");
        var camera = world.CreateObject("Main Camera");
        // The tag marks this as the main camera, the view against which positions are judged; it
        // sits at the origin, so x = 0 is the middle.
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        audio = AudioSystem.Install(world, SoundLibrary.Parse(Recipes));
        audio.Open(sink);
    }

    /// <summary>
    /// Pan grows in proportion to x and reaches 0.7 at 5.625: half that distance gives 0.35, and a
    /// sound at 40, far out of view, is held at 0.7.
    /// </summary>
    [Theory]
    [InlineData(-5.625f, -0.7f)]
    [InlineData(-2.8125f, -0.35f)]
    [InlineData(0f, 0f)]
    [InlineData(5.625f, 0.7f)]
    [InlineData(40f, 0.7f)]
    public void ASoundIsPannedByWhereItIsAcrossTheView(float x, float pan)
    {
        audio.Play("hit", new Vector3(x, 3f, 0f));
        Assert.Equal(pan, sink.Played[0].Pan, 0.001f);
    }

    [Fact]
    public void NoTwoPlaysInARowAreTheSameTakeAtTheSamePitch()
    {
        for (var i = 0; i < 10; i++)
            audio.Play("hit", Vector3.Zero);
        // Starts at 1 so that each play is compared with the one before it. The rate stays within
        // the recipe's jitter of 0.05 around 1.
        for (var i = 1; i < sink.Played.Count; i++)
        {
            Assert.NotEqual(sink.Played[i - 1].Variant, sink.Played[i].Variant);
            Assert.InRange(sink.Played[i].Rate, 0.95f, 1.05f);
        }
        // Stronger than comparing neighbours: no rate may occur twice among the ten plays.
        Assert.Equal(sink.Played.Count, sink.Played.Select(cue => cue.Rate).Distinct().Count());
        Assert.True(sink.Played.Select(cue => cue.Variant).Distinct().Count() > 2, "the takes are drawn from all four");
    }

    [Fact]
    public void ALoopIsQuieterTheFurtherItIsFromTheMiddleOfTheView()
    {
        audio.StartLoop("hum", Vector3.Zero);
        audio.StartLoop("hum", new Vector3(0f, AudioSystem.FalloffDistance, 0f));
        audio.StartLoop("hum", new Vector3(0f, -3f * AudioSystem.FalloffDistance, 0f));
        // At distances of 0, 1 and 3 times the falloff the gains are 1, 0.5 and 0.1, as 1 / (1 +
        // d²) gives; the third loop lies below the middle, so direction must not matter.
        Assert.Equal([1f, 0.5f, 0.1f], sink.Loops.Select(cue => cue.Gain), (a, b) => MathF.Abs(a - b) < 1e-4f);
        // An unknown name gives the id 0 instead of an exception.
        Assert.Equal(0, audio.StartLoop("no such sound", Vector3.Zero));
    }

    /// <summary>
    /// Stands in for the audio output: it keeps single plays and loop starts in two lists, in the
    /// order they arrive, and ignores the other calls.
    /// </summary>
    private sealed class Cues : IAudioSink
    {
        public List<SoundCue> Played { get; } = new();

        public List<SoundCue> Loops { get; } = new();

        public bool Renders => false;

        public void Play(in SoundCue cue) => Played.Add(cue);

        public void StartLoop(int id, in SoundCue cue) => Loops.Add(cue);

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
}
