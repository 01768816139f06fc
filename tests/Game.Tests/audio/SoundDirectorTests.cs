/*
 * Drives whole levels through LevelPlayer and compares what happens in play with the cues, loops,
 * music and volumes that reach the audio sink. Each test creates its player, either through Play
 * or directly when it needs another sink or starting level, and Dispose closes it. Events come
 * from real shots, from published messages or from activating a mechanism directly. The sink keeps
 * its history for the whole test, so later checks count everything heard since the start, not just
 * since the last step. The last test swaps the recording sink for a real mixer to measure
 * allocation.
 */
using Engine.Audio;
using Engine.Input;
using Runtime.Gameplay.Tests;

namespace Runtime.Audio.Tests;

/// <summary>The shipped game, headless, with a recording sink: what each event of play asks to be heard.</summary>
public sealed class SoundDirectorTests : IDisposable
{
    // Barrel angles that break each bottle of the first test level (as in the level play tests).
    private const float LowShelf = -60.7f;
    private const float MiddleShelf = -5.7f;
    private const float HighShelf = -11f;

    private readonly RecordingAudioSink sink = new();
    private LevelPlayer? player;

    /// <summary>
    /// The player stays null until a test creates one, so a test that fails before that can still
    /// be disposed.
    /// </summary>
    public void Dispose() => player?.Dispose();

    [Fact]
    public void EachShotItsBreakTheShardsLandingAndTheClearedLevelAreHeard()
    {
        var play = Play();
        play.StartPlay();
        var aims = new[] { LowShelf, MiddleShelf, HighShelf };
        for (var shot = 0; shot < aims.Length; shot++)
        {
            play.AimAt(aims[shot]);
            play.Tap();
            // Counted before the wait for the break, so the shot must be heard when it is fired
            // and not when it lands.
            Assert.Equal(shot + 1, sink.PlayedNamed(SoundNames.CannonShot).Count());
            // CrushedBottles must pass the shot's index: shot 0 waits for a count of 1, shot 2 for
            // a count of 3. Each angle therefore has to break a bottle of its own before the next
            // is aimed.
            play.Game.RunUntil(() => play.Level.CrushedBottles.Value > shot, 4f, $"shot {shot + 1} breaks a bottle");
            play.Game.Frames(2);
            Assert.Equal(shot + 1, sink.PlayedNamed(SoundNames.BottleBreak).Count());
        }
        // The cannon stands left of the middle, so its shots are heard on the left.
        Assert.All(sink.PlayedNamed(SoundNames.CannonShot), shot => Assert.True(shot.Pan < 0f, $"a shot panned {shot.Pan}"));
        Assert.All(sink.PlayedNamed(SoundNames.BottleBreak), crash => Assert.True(crash.Gain > 0.3f, $"a break at {crash.Gain}"));
        // The shards land later the higher the bottle stood.
        var landings = sink.PlayedNamed(SoundNames.ShardsLand).ToList();
        Assert.Equal(3, landings.Count);
        Assert.All(landings, landing => Assert.True(landing.Delay > 0.2f, $"shards landing after {landing.Delay} s"));
        // Unequal extremes show that the delay varies with the bottle; two of the three may still
        // be the same.
        Assert.NotEqual(landings.Min(l => l.Delay), landings.Max(l => l.Delay));
        // The last bottle has just broken, yet the stinger must not have sounded; it is awaited
        // next.
        Assert.Empty(sink.PlayedNamed(SoundNames.LevelCleared));

        play.Game.RunUntil(() => sink.PlayedNamed(SoundNames.LevelCleared).Any(), 3f, "the level-cleared stinger");
        // The extra second gives a repeated stinger, or a wrong out-of-shots one, time to show up.
        play.Game.Seconds(1f);
        Assert.Single(sink.PlayedNamed(SoundNames.LevelCleared));
        Assert.Empty(sink.PlayedNamed(SoundNames.OutOfShots));
    }

    [Fact]
    public void MissingWithEveryShotEndsOnTheOutOfShotsStinger()
    {
        var play = Play();
        play.StartPlay();
        // Far flatter than the angles that hit, which run from -5.7 to -60.7, so all three balls
        // miss.
        play.AimAt(-88f);
        for (var shot = 0; shot < 3; shot++)
        {
            play.Tap();
            play.Game.Seconds(0.4f);
        }
        play.Game.RunUntil(() => sink.PlayedNamed(SoundNames.OutOfShots).Any(), 15f, "the out-of-shots stinger");
        Assert.Equal(3, sink.PlayedNamed(SoundNames.CannonShot).Count());
        Assert.Empty(sink.PlayedNamed(SoundNames.BottleBreak));
    }

    [Fact]
    public void EachStarOfALevelRingsHigherThanTheOneBeforeAndTheNextAttemptStartsLowAgain()
    {
        var play = Play();
        play.StartPlay();
        // Publishing the message stands for collecting a star, so no ball has to fly. The rates
        // are read with no frame run in between, so the director has to answer within the publish.
        for (var star = 0; star < 3; star++)
            play.Game.World.Messages.Publish(new MessagePlayerGotStar());
        var rates = sink.PlayedNamed(SoundNames.Star).Select(cue => cue.Rate).ToList();
        Assert.Equal(3, rates.Count);
        Assert.True(rates[0] < rates[1] && rates[1] < rates[2], $"the stars rang at {string.Join(", ", rates)}");

        // Kept so that the wait below can tell the reloaded level from this one, which may still
        // be active for some frames.
        var attempt = play.Level;
        play.Game.GameManager.levelManager.ReloadActiveLevel();
        play.Game.RunUntil(() => play.Game.ActiveLevel is { IsDestroyed: false } level && level != attempt, 5f, "the level reloaded");
        play.Game.Frames(2);
        play.Game.World.Messages.Publish(new MessagePlayerGotStar());
        // The 2 % either way leaves room for a small stray in the rate: a first star at 1.0 allows
        // 0.98 to 1.02. Last is needed because the three earlier stars are still in the sink's
        // list.
        Assert.InRange(sink.PlayedNamed(SoundNames.Star).Last().Rate, rates[0] * 0.98f, rates[0] * 1.02f);
    }

    [Fact]
    public void LoopsRunWithTheirMechanismsFallSilentInAPauseAndTheMusicFollowsTheWorld()
    {
        // The castle's second level has a running belt; the first level of the works a fan that blows from the start.
        player = new LevelPlayer(lastCompletedLevel: 0, audio: sink, levels: ["level_22", "level_23", "level_13"]);
        // With index 0 completed, play opens on level_23, the second in the list, and LoadNext
        // later moves on to level_13.
        var play = player;
        play.Game.Frames(2);
        Assert.Single(sink.RunningLoops(SoundNames.BeltLoop));
        Assert.Equal(["music_sunset"], sink.Music.Select(m => m?.Name));

        var running = sink.RunningLoops(SoundNames.BeltLoop).Single().Gain;
        play.Game.World.Paused = true;
        play.Game.Frames(1);
        // A pause turns the loop's gain to 0 but does not stop it: Single still finds it among the
        // running loops. Resuming must bring back exactly the gain noted before.
        Assert.Equal(0f, sink.RunningLoops(SoundNames.BeltLoop).Single().Gain);
        play.Game.World.Paused = false;
        play.Game.Frames(1);
        Assert.Equal(running, sink.RunningLoops(SoundNames.BeltLoop).Single().Gain);

        var belt = play.Game.World.FindFirst<Conveour>()!;
        // Activate toggles the belt, so this call stops it and the next one starts it again. The
        // sink keeps stopped loops and adds new ones with Dictionary.Add, so a restart under an id
        // already used would throw.
        belt.Activate();
        play.Game.Frames(1);
        Assert.Empty(sink.RunningLoops(SoundNames.BeltLoop));
        belt.Activate();
        play.Game.Frames(1);
        Assert.Single(sink.RunningLoops(SoundNames.BeltLoop));

        play.Game.GameManager.levelManager.LoadNext();
        play.Game.RunUntil(() => play.Game.ActiveLevel?.SceneObject.Scene.Name == "level_13", 5f, "the next level");
        play.Game.Frames(2);
        Assert.Empty(sink.RunningLoops(SoundNames.BeltLoop));
        Assert.Single(sink.RunningLoops(SoundNames.FanLoop));
        // The sink lists each music request, so asking for the same track twice would fail here as
        // well as a wrong track.
        Assert.Equal(["music_sunset", "music_city"], sink.Music.Select(m => m?.Name));

        // The fan was blowing from the start, so this activation switches it off.
        play.Game.World.FindFirst<WindCaster>()!.Activate();
        play.Game.Frames(1);
        Assert.Empty(sink.RunningLoops(SoundNames.FanLoop));
    }

    [Fact]
    public void ASwitchTheBoxItOpensAndAJumpPadAreHeardOnlyOncePlayHasStarted()
    {
        // Level 8 has a switch that opens a box; level 16 a jump pad.
        var play = Play("level_08", "level_16");
        // Before play the box only takes up its pose: a box that starts open plays its opening then.
        play.Game.World.FindFirst<Box>()!.Activate();
        play.Game.Frames(1);
        Assert.Empty(sink.PlayedNamed(SoundNames.BoxOpen));

        play.StartPlay();
        play.Game.World.FindFirst<Activator>()!.Activate();
        play.Game.Frames(1);
        // One activation must give two sounds, the switch's own and that of the box it opens. The
        // activation before play left no opening sound behind, so Single counts this one alone.
        Assert.Single(sink.PlayedNamed(SoundNames.Switch));
        Assert.Single(sink.PlayedNamed(SoundNames.BoxOpen));

        // The callback starts the new level once it has loaded; without it the jump pad would be
        // activated before play and stay unheard.
        play.Game.GameManager.levelManager.LoadNext(() => play.Game.ActiveLevel!.StartLevel());
        play.Game.RunUntil(() => play.Game.ActiveLevel?.SceneObject.Scene.Name == "level_16", 5f, "the next level");
        play.Game.Frames(2);
        play.Game.World.FindFirst<Jumper>()!.Activate();
        play.Game.Frames(1);
        Assert.Single(sink.PlayedNamed(SoundNames.JumpPad));
    }

    [Fact]
    public void TheVolumesOfTheSettingsAndTheMuteApplyAtOnce()
    {
        var play = Play();
        var settings = play.Game.GameManager.SettingsManager.Settings;
        Assert.Equal(new AudioVolumes(settings.MasterVolume.Value, settings.EffectsVolume.Value, settings.MusicVolume.Value), sink.Volumes);
        settings.EffectsVolume.Value = 0.3f;
        settings.MusicVolume.Value = 0.2f;
        // No frame runs between setting the values and this check, so the change has to reach the
        // sink from the setting itself.
        Assert.Equal(new AudioVolumes(settings.MasterVolume.Value, 0.3f, 0.2f), sink.Volumes);

        var director = play.Game.World.FindFirst<SoundDirector>()!;
        director.Muted = true;
        Assert.Equal(0f, sink.Volumes.EffectsGain);
        Assert.Equal(0f, sink.Volumes.MusicGain);
        director.Muted = false;
        // The effects gain is the product of the effects and master volumes: 0.3 with a master of
        // 0.5 gives 0.15.
        Assert.Equal(0.3f * settings.MasterVolume.Value, sink.Volumes.EffectsGain);
        // The mute is not a setting: the stored volumes stay as the player set them.
        Assert.Equal(0.3f, settings.EffectsVolume.Value);

        // M mutes and unmutes, a press at a time.
        play.Game.Session.Keys.Press(Key.M);
        // The key is down and up again before the frame runs, so a tap shorter than a frame must
        // still count as a press.
        play.Game.Session.Keys.Release(Key.M);
        play.Game.Frames(1);
        Assert.True(sink.Volumes.Muted);
        play.Game.Session.Keys.Press(Key.M);
        play.Game.Frames(1);
        Assert.False(sink.Volumes.Muted);
        Assert.Equal(0.3f, settings.EffectsVolume.Value);
    }

    [Fact]
    public void AFrameOfPlayWithTheDirectorAndTheMixerRunningAllocatesNothing()
    {
        // Level 21 of the peaks has two rotors and a switch; the mixer renders each frame's share of the sound.
        var mixer = new AudioMixer();
        player = new LevelPlayer(audio: mixer, levels: ["level_21"]);
        // Rendering the effects beforehand keeps that work out of the frames measured below.
        player.Game.Session.Audio!.Library.RenderEffects();
        player.StartPlay();
        // Allocated once outside the loop, so the buffer does not count as an allocation of the
        // frames.
        var block = new float[2 * 735];
        void Frames()
        {
            for (var i = 0; i < 60; i++)
            {
                player.Game.Frames(1);
                mixer.Render(block);
            }
        }
        // A first run of 60 frames gets one-time allocations out of the way and lets the loops
        // start, so the measurement sees steady play.
        Frames();
        Assert.True(mixer.PlayingVoices >= 2, "the rotors' loops play");
        Assert.Equal(0, Game.Tests.SteadyState.LeastAllocated(5, Frames));
    }

    private LevelPlayer Play(params string[] levels)
    {
        // Without arguments the params array is empty, not null; it is turned into null so that
        // LevelPlayer falls back on its own default levels.
        player = new LevelPlayer(audio: sink, levels: levels.Length == 0 ? null : levels);
        return player;
    }
}
