/*
 * Checks the reader of sound and music recipes from both ends: malformed recipes must be refused
 * with their place and what was expected, and a chord numeral must come out as the right notes.
 * The first test feeds one broken JSON text at a time to the parser and inspects the message. The
 * second renders a short piece of music and measures single frequencies in it with Power(),
 * comparing the notes that belong to the chord with two that do not.
 */
using Engine.Audio;
using Engine.Content;

namespace Engine.Tests.Audio;

public sealed class SoundRecipeReaderTests
{
    /// <summary>
    /// Replaces the word TONE in the rows below, which are not valid JSON until then; it keeps a
    /// correct layer from hiding the one fault each row is about.
    /// </summary>
    private const string Tone = """{ "tone": "sine", "pitch": 440 }""";

    /// <summary>
    /// A row gives the JSON, the place and a piece of the expectation. Some faults are wrong only
    /// in context: a filter is refused as an unknown key on a modal layer but is known on a noise
    /// layer, and a surface may not name a sound that is not defined.
    /// </summary>
    [Theory]
    [InlineData("""{ "sounds": { "a": { "layers": [TONE] } } }""", "line 1, $.sounds.a", "expected \"length\"")]
    [InlineData("""{ "sounds": { "a": { "length": 0.5, "layers": [] } } }""", "$.sounds.a.layers", "a non-empty list of layers")]
    [InlineData("""{ "sounds": { "a": { "length": 0.5, "layers": [{ "tone": "buzz", "pitch": 440 }] } } }""", "$.sounds.a.layers[0].tone", "sine, triangle, square or saw")]
    [InlineData("""{ "sounds": { "a": { "length": 0.5, "layers": [{ "pitch": 440 }] } } }""", "$.sounds.a.layers[0]", "tone, noise, modal")]
    [InlineData("""{ "sounds": { "a": { "length": 0.5, "level": 1.5, "layers": [TONE] } } }""", "$.sounds.a.level", "at most 1 (full scale)")]
    [InlineData("""{ "sounds": { "a": { "length": 0.5, "layers": [{ "modal": "jelly", "pitch": 400 }] } } }""", "$.sounds.a.layers[0].modal", "glass, metal, wood, stone")]
    [InlineData("""{ "sounds": { "a": { "length": 0.5, "layers": [{ "modal": "glass", "pitch": 400, "filter": { "lowpass": 300 } }] } } }""", "$.sounds.a.layers[0].filter", "unknown key 'filter'")]
    [InlineData("""{ "sounds": { "a": { "length": 0.5, "layers": [{ "noise": "pink", "filter": { "q": 2 } }] } } }""", "$.sounds.a.layers[0].filter", "the filter's kind")]
    [InlineData("""{ "sounds": { "a": { "length": 0.5, "layers": [TONE] } }, "surfaces": { "platform": "b" } }""", "$.surfaces.platform", "no sound named 'b'")]
    [InlineData("""{ "sounds": {}, "music": { "m": { "tempo": 70, "key": "H", "chords": ["I"] } } }""", "$.music.m.key", "one of: C, C#")]
    [InlineData("""{ "sounds": {}, "music": { "m": { "tempo": 70, "key": "C", "chords": ["I", "IX"] } } }""", "$.music.m.chords[1]", "a chord numeral")]
    public void ABadRecipeIsRefusedWithItsPlaceAndWhatWasExpected(string json, string place, string expected)
    {
        var error = Assert.Throws<ContentException>(() => SoundLibrary.Parse(json.Replace("TONE", Tone), "audio/test.json"));
        // The line number is left open here because the recipes are short; the JSON path in the
        // next check is what locates the fault.
        Assert.StartsWith("audio/test.json, line ", error.Message);
        Assert.Contains(place, error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void AChordNumeralSoundsItsNotesInTheKey()
    {
        // In F, vi7 is D F A C: voiced around middle C they are D4, F4, A4 and C4; E4 and G4 are not in it.
        var library = SoundLibrary.Parse("""{ "sounds": {}, "music": { "m": { "tempo": 60, "key": "F", "chords": ["vi7", "bVII"], "barsPerChord": 1, "pad": { "gain": 1 } } } }""");
        // Nothing can be read from Clip(0) until Render() has run, so the order of these calls
        // matters.
        var music = library.Get("m");
        music.Render();
        var clip = music.Clip(0)!;
        // One bar a chord at 60 beats a minute: four seconds each.
        Assert.Equal(8f, clip.Seconds, 0.01f);
        // Takes the left channel from second 1 to second 3, well inside the first chord's four
        // seconds, so neither its start nor the next chord mixes in. Two seconds also separate
        // frequencies about half a hertz apart, far finer than the 20 Hz between E4 and F4.
        var left = Enumerable.Range(SoundClip.SampleRate, 2 * SoundClip.SampleRate).Select(i => clip.Samples[i * 2]).ToArray();
        // The pad plays each note as two voices a few cents either side of it.
        float Note(float frequency) => Power(left, frequency * 0.9965f) + Power(left, frequency * 1.0035f);
        // The weakest chord note is set against the strongest outsider, so a single missing note
        // fails the test even if the others are loud.
        var weakestInChord = new[] { 293.66f, 349.23f, 440f, 261.63f }.Min(Note);
        var strongestOutside = new[] { 329.63f, 392f }.Max(Note);
        Assert.True(weakestInChord > 20f * strongestOutside, $"the chord's notes are at {weakestInChord}, E and G at {strongestOutside}");
    }

    /// <summary>The power of one frequency in the samples (Goertzel).</summary>
    private static float Power(float[] samples, float frequency)
    {
        // Twice the cosine of the angle the frequency advances in one sample; it tunes the
        // recurrence below to that frequency.
        var coefficient = 2.0 * Math.Cos(Math.Tau * frequency / SoundClip.SampleRate);
        // Kept in double because the recurrence feeds its own results back over many samples,
        // where rounding in float would build up.
        double previous = 0, beforePrevious = 0;
        foreach (var sample in samples)
        {
            var current = sample + coefficient * previous - beforePrevious;
            beforePrevious = previous;
            previous = current;
        }
        // Gives the squared magnitude directly from the last two states. It is not divided by the
        // number of samples, so results compare only between runs over equally long input.
        return (float)(previous * previous + beforePrevious * beforePrevious - coefficient * previous * beforePrevious);
    }
}
