/*
 * Runs the sounds command once into a temporary folder, then compares the files it wrote with the
 * sound library: their names, WAV headers, loudness and, for one music track, length.
 */
using Engine.Audio;
using Engine.Content;
using Shatterball.Tools;
using Shatterball.Tools.Sounds;

namespace Shatterball.Tests.Tools.Sounds;

public sealed class SoundsCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("shatterball-sounds-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ItWritesThreePlaysOfEveryEffectAndTenSecondsOfEveryWorldsMusic()
    {
        var content = ContentRoot.BesideExecutable();
        Assert.Equal(0, SoundsCommand.Run(content, folder, new ToolOutput(TextWriter.Null)));

        var library = SoundLibrary.Load(content);
        // Music gives one file under its own name; an effect gives numbered ones counting from 1,
        // such as name-1.wav.
        var expected = library.Sounds.SelectMany(sound => sound.IsMusic
            ? [$"{sound.Name}.wav"]
            : Enumerable.Range(1, SoundsCommand.Plays).Select(play => $"{sound.Name}-{play}.wav"));
        // Both sides are sorted because the folder's listing order is not guaranteed; a missing or
        // an extra file fails.
        Assert.Equal(expected.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        foreach (var file in Directory.GetFiles(folder))
        {
            var bytes = File.ReadAllBytes(file);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // The RIFF size field leaves out the first 8 bytes, the tag and itself.
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal(SoundClip.SampleRate, BitConverter.ToInt32(bytes, 24));
            var peak = 0;
            // 16-bit samples follow the 44-byte header. Widening to int lets Math.Abs take -32768,
            // which overflows as a short.
            for (var i = 44; i < bytes.Length; i += 2)
                peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            Assert.True(peak > 1000, $"{Path.GetFileName(file)} is all but silent");
        }
        var music = new FileInfo(Path.Combine(folder, "music_meadow.wav")).Length - 44;
        // Two channels of two bytes make 4 bytes a frame, so the tolerance of 8 bytes is two
        // frames.
        Assert.Equal(SoundsCommand.MusicSeconds * SoundClip.SampleRate * 2 * 2, music, 8f);
    }
}
