using System.CommandLine;
using Engine.Audio;
using Engine.Content;

namespace Shatterball.Tools.Sounds;

/// <summary>
/// Every sound of the game as WAV files, so anyone can listen to them: three plays of each effect, as the game
/// varies them, through the game's own mixer (a loop runs two rounds, then stops), and the first ten seconds of each
/// world's music. File names are the sounds' names, so a folder of them stays in step with the recipes.
/// </summary>
public static class SoundsCommand
{
    public const int Plays = 3;
    public const float MusicSeconds = 10f;

    /// <summary>A file the command writes, whose folder must be writable before anything is rendered.</summary>
    private const string FirstFile = "cannon_shot-1.wav";

    /// <summary>How long a loop's file runs before it is stopped; its fade-out follows.</summary>
    private const float LoopRounds = 2f;

    private const float TailSeconds = 0.4f;
    private const float MusicEdgeSeconds = 0.02f;

    internal static Command Declaration()
    {
        var folder = new Argument<string>("DIR") { Description = "the folder to write the WAV files to; made if missing" };
        folder.AcceptWritableFolder("sounds", FirstFile);
        var content = CommandOptions.Content();
        var command = new Command("sounds", "render every sound effect (three plays each) and ten seconds of each world's music to WAV files in DIR")
        {
            folder,
            content,
        };
        command.SetAction(result => Run(CommandOptions.Open(result.GetValue(content)), result.GetValue(folder)!, ToolOutput.Of(result)));
        return command;
    }

    public static int Run(ContentRoot content, string folder, ToolOutput output)
    {
        var library = SoundLibrary.Load(content);
        Directory.CreateDirectory(folder);
        Parallel.ForEach(library.Sounds, static sound => sound.Render());
        var variation = new SoundVariation(seed: 1);
        var files = 0;
        foreach (var sound in library.Sounds)
        {
            if (sound.IsMusic)
            {
                Write(folder, $"{sound.Name}.wav", MusicOpening(sound.Clip(0)!));
                files++;
                continue;
            }
            for (var play = 1; play <= Plays; play++)
            {
                Write(folder, $"{sound.Name}-{play}.wav", PlayThroughMixer(variation.Next(sound, 1f, 0f, 1f)));
                files++;
            }
        }
        output.Line($"sounds: {files} files in {Path.GetFullPath(folder)}");
        return 0;
    }

    private static SoundClip PlayThroughMixer(in SoundCue cue)
    {
        var mixer = new AudioMixer();
        mixer.SetVolumes(new AudioVolumes(1f, 1f, 1f));
        var clip = cue.Sound.Clip(cue.Variant)!;
        var seconds = cue.Sound.Loops ? clip.Seconds * LoopRounds : clip.Seconds / cue.Rate;
        var playing = Frames(seconds);
        var tail = Frames(TailSeconds);
        var mix = new float[(playing + tail) * 2];
        if (cue.Sound.Loops)
            mixer.StartLoop(1, cue);
        else
            mixer.Play(cue);
        mixer.Render(mix.AsSpan(0, playing * 2));
        mixer.StopLoop(1);
        mixer.Render(mix.AsSpan(playing * 2));
        return new SoundClip(mix, 2);
    }

    /// <summary>The music's first seconds, faded at both edges so the cut makes no click.</summary>
    private static SoundClip MusicOpening(SoundClip music)
    {
        var frames = Math.Min(Frames(MusicSeconds), music.FrameCount);
        var samples = music.Samples.AsSpan(0, frames * 2).ToArray();
        var edge = Frames(MusicEdgeSeconds);
        for (var i = 0; i < edge; i++)
        {
            var gain = i / (float)edge;
            samples[i * 2] *= gain;
            samples[i * 2 + 1] *= gain;
            samples[(frames - 1 - i) * 2] *= gain;
            samples[(frames - 1 - i) * 2 + 1] *= gain;
        }
        return new SoundClip(samples, 2);
    }

    private static void Write(string folder, string name, SoundClip clip)
    {
        using var file = File.Create(Path.Combine(folder, name));
        WaveFile.Write(file, clip);
    }

    private static int Frames(float seconds) => (int)(seconds * SoundClip.SampleRate);
}
