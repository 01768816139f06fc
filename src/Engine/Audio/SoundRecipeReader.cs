/*
 * Turns a parsed sound document into a SoundLibrary, checking values and filling in defaults on
 * the way. Read goes through sounds and music first, because surfaces are resolved against the
 * name table those two fill. ReadSound builds layers through ReadLayer and ReadShape, while
 * ReadMusic builds chords and parts; both hand the Sound a Render delegate and do not call it
 * themselves. The small helpers at the bottom hold the presence and range checks. The first fault
 * throws, so a caller gets a whole library or none. The reader keeps no state between calls: the
 * list and the dictionary being filled belong to one Read.
 */
using Engine.Content;

namespace Engine.Audio;

/// <summary>
/// Reads <c>audio/sounds.json</c>: <c>{ "sounds": { name: recipe }, "music": { name: music }, "surfaces": {
/// sprite prefix: sound }, "defaultSurface": sound }</c>. A recipe gives its <c>length</c> in seconds and its
/// <c>layers</c>, and may give <c>level</c> (its peak, 0.8), <c>variants</c> (3), <c>loop</c>, <c>ducksMusic</c>
/// and <c>jitter</c> (<c>{ "pitch": 0.03, "timbre": 0.1 }</c>). A layer names its source in one key — <c>tone</c>
/// (sine, triangle, square, saw; with <c>pitch</c>, <c>to</c> and <c>sweep</c>), <c>noise</c> (white, pink, brown)
/// or <c>modal</c> (glass, wood, stone, metal; with <c>pitch</c>, <c>decay</c>, <c>hardness</c>, <c>strikes</c>,
/// <c>spread</c> and <c>pitchSpread</c>) — and takes <c>at</c>, <c>gain</c>, and but for modal layers
/// <c>envelope</c> (<c>{ "attack", "hold", "decay" }</c> or <c>"sustain"</c>), <c>filter</c> (<c>{ "lowpass":
/// hertz, "to": hertz, "q": 0.7 }</c>, or highpass, bandpass) and <c>tremolo</c> (<c>{ "rate", "depth" }</c>).
/// Every fault is a <see cref="ContentException"/> naming the file, the line and the JSON path, and saying what was
/// expected.
/// </summary>
internal sealed class SoundRecipeReader
{
    /// <summary>
    /// Seconds. Besides a sound's length this caps glides, envelope stages and modal decays, so
    /// raising it loosens those checks too.
    /// </summary>
    private const float MaximumLength = 60f;
    private const int MaximumVariants = 8;
    private const int MaximumStrikes = 64;

    /// <summary>
    /// The keys that mark a layer's source. ReadLayer's switch treats whatever is not tone or noise
    /// as modal, so a kind added here needs a case there as well.
    /// </summary>
    private static readonly string[] SourceKinds = ["tone", "noise", "modal"];
    /// <summary>
    /// Index for index with MajorScale: a numeral's place here picks its semitones there, so the
    /// two must keep the same length and order.
    /// </summary>
    private static readonly string[] MajorNumerals = ["I", "II", "III", "IV", "V", "VI", "VII"];
    /// <summary>
    /// Semitones above the key's root for each degree: V is at index 4 and gives 7.
    /// </summary>
    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    /// <summary>
    /// The index is the number of semitones above C. Each pitch has one accepted spelling and the
    /// match is exact, so "Eb" is found but "D#" and "eb" are refused.
    /// </summary>
    private static readonly string[] KeyNames = ["C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B"];

    public SoundLibrary Read(ContentDocument document)
    {
        var root = document.Root;
        root.RequireObject("an object with \"sounds\", and optionally \"music\", \"surfaces\" and \"defaultSurface\"");
        root.AllowOnly("sounds", "music", "surfaces", "defaultSurface");
        // The list keeps file order, sounds before music, for the library; the dictionary serves
        // to catch duplicates and to resolve surfaces.
        var sounds = new List<Sound>();
        var byName = new Dictionary<string, Sound>(StringComparer.Ordinal);
        var soundsNode = root.Find("sounds") ?? throw root.Error("expected a \"sounds\" member: an object from sound names to recipes");
        soundsNode.RequireObject("an object from sound names to recipes");
        foreach (var (name, recipe) in soundsNode.Properties)
            Add(ReadSound(name, recipe), recipe, sounds, byName);

        // Music goes into the same list and dictionary as sounds, so a music piece may not reuse a
        // sound's name.
        if (root.Find("music") is { } musicNode)
        {
            musicNode.RequireObject("an object from music names to music recipes");
            foreach (var (name, recipe) in musicNode.Properties)
                Add(ReadMusic(name, recipe), recipe, sounds, byName);
        }

        // A list of pairs, not a dictionary, so the prefixes reach the library in the order the
        // file gives them.
        var surfaces = new List<(string Prefix, SurfaceSound Sound)>();
        if (root.Find("surfaces") is { } surfacesNode)
        {
            surfacesNode.RequireObject("an object from sprite names (or their beginnings) to the sound a hit on them makes");
            foreach (var (prefix, surface) in surfacesNode.Properties)
                surfaces.Add((prefix, ReadSurface(surface, byName)));
        }
        // Stays null when the file names no default; no substitute sound is chosen here.
        SurfaceSound? defaultSurface = root.Find("defaultSurface") is { } defaultNode ? ReadSurface(defaultNode, byName) : null;
        return new SoundLibrary(document.File, sounds, surfaces, defaultSurface);
    }

    /// <summary>
    /// Runs after the recipe has been read, so a fault inside a recipe is reported before a fault
    /// in its name. The list grows after both checks have passed, which keeps it in step with the
    /// dictionary.
    /// </summary>
    private static void Add(Sound sound, ContentNode node, List<Sound> sounds, Dictionary<string, Sound> byName)
    {
        // JSON allows "" as a member name, so the empty case has to be refused here.
        if (sound.Name.Length == 0)
            throw node.Error("a sound needs a name");
        if (!byName.TryAdd(sound.Name, sound))
            throw node.Error($"a second sound named '{sound.Name}'; expected sound and music names to be unique");
        sounds.Add(sound);
    }

    private static Sound ReadSound(string name, ContentNode recipe)
    {
        recipe.RequireObject("a recipe object with \"length\" and \"layers\"");
        recipe.AllowOnly("length", "level", "variants", "loop", "ducksMusic", "jitter", "layers");
        // Read before the layers, since a layer's start, default envelope, default glide and
        // strike spread are all bounded by it.
        var length = Ranged(Required(recipe, "length", "the sound's length in seconds"), 0.01f, MaximumLength, "the length in seconds");
        var level = recipe.Find("level") is { } levelNode ? Ranged(levelNode, 0.01f, 1f, "the peak level, above 0 and at most 1 (full scale)") : 0.8f;
        var variants = recipe.Find("variants") is { } variantsNode ? WholeNumber(variantsNode, 1, MaximumVariants, "how many variants to render") : 3;
        var loops = recipe.Find("loop")?.GetBoolean() ?? false;
        var ducks = recipe.Find("ducksMusic")?.GetBoolean() ?? false;
        var pitchJitter = 0f;
        var timbreJitter = 0f;
        if (recipe.Find("jitter") is { } jitter)
        {
            jitter.RequireObject("the variation as { \"pitch\": fraction, \"timbre\": fraction }");
            jitter.AllowOnly("pitch", "timbre");
            // Either key may be left out of a jitter object, and then that spread is 0, the same
            // as with no jitter at all.
            pitchJitter = jitter.Find("pitch") is { } p ? Ranged(p, 0f, 0.5f, "the pitch's spread either way as a fraction, 0 to 0.5") : 0f;
            timbreJitter = jitter.Find("timbre") is { } t ? Ranged(t, 0f, 1f, "the timbre's spread as a fraction, 0 to 1") : 0f;
        }
        var layersNode = Required(recipe, "layers", "a list of layers");
        // The kind is tested first, so Items is consulted for an array and nothing else; an empty
        // list is refused because a sound needs at least one layer.
        if (layersNode.Kind != ContentNodeKind.Array || layersNode.Items.Count == 0)
            throw layersNode.Expected("a non-empty list of layers");
        var layers = new List<SoundLayer>();
        foreach (var layer in layersNode.Items)
            layers.Add(ReadLayer(layer, length, loops));
        // The two jitters part ways here: timbre goes into the recipe and acts when a variant is
        // rendered, while pitch goes to the Sound, where SoundVariation.Next applies it to the
        // rate of each play.
        var soundRecipe = new SoundRecipe(name, length, level, variants, loops, timbreJitter, layers);
        return new Sound(name, variants, loops, isMusic: false, pitchJitter, ducks, soundRecipe.Render);
    }

    /// <summary>
    /// Finds the one key that names the source, then reads the rest by that kind. The source may
    /// stand anywhere among the keys, since the members are scanned before any other is read.
    /// </summary>
    private static SoundLayer ReadLayer(ContentNode layer, float length, bool loops)
    {
        layer.RequireObject("a layer such as { \"tone\": \"sine\", \"pitch\": 440, \"envelope\": { \"decay\": 0.3 } }");
        string? kind = null;
        ContentNode? sourceNode = null;
        foreach (var (key, value) in layer.Properties)
        {
            // Other keys are passed over here, misspelt ones included; the AllowOnly call of the
            // chosen kind deals with them, as the permitted keys differ by kind.
            if (Array.IndexOf(SourceKinds, key) < 0)
                continue;
            // Catches a layer such as { "tone": "sine", "noise": "pink" }, where the second source
            // is the one reported.
            if (kind is not null)
                throw value.Error($"a layer has one source, and this one already is '{kind}'");
            kind = key;
            sourceNode = value;
        }
        if (kind is null)
            throw layer.Error($"expected the layer's source as one of its keys: {string.Join(", ", SourceKinds)}");
        var source = sourceNode!.GetString($"the {kind}'s kind as a string");
        switch (kind)
        {
            case "tone":
            {
                layer.AllowOnly("tone", "pitch", "to", "sweep", "at", "gain", "envelope", "filter", "tremolo");
                var wave = source switch
                {
                    "sine" => Waveform.Sine,
                    "triangle" => Waveform.Triangle,
                    "square" => Waveform.Square,
                    "saw" => Waveform.Saw,
                    _ => throw sourceNode.Expected("a waveform: sine, triangle, square or saw"),
                };
                // The shape comes first because the default glide below needs its envelope.
                var shape = ReadShape(layer, length, loops);
                var pitch = Pitch(Required(layer, "pitch", "the tone's pitch in hertz"));
                // Without "to" the glide ends where it starts, which ToneLayer turns into a steady
                // pitch.
                var to = layer.Find("to") is { } toNode ? Pitch(toNode) : pitch;
                // A glide given in the file may outlast the sound, up to MaximumLength. The
                // default lasts as long as the envelope but is cut to the sound's length, which
                // also bounds it for a sustained envelope.
                var sweep = layer.Find("sweep") is { } sweepNode
                    ? Ranged(sweepNode, 0.001f, MaximumLength, "the glide's length in seconds")
                    : MathF.Min(shape.Envelope.Duration, length);
                return new ToneLayer(shape, wave, pitch, to, sweep);
            }
            case "noise":
            {
                layer.AllowOnly("noise", "at", "gain", "envelope", "filter", "tremolo");
                var color = source switch
                {
                    "white" => NoiseColor.White,
                    "pink" => NoiseColor.Pink,
                    "brown" => NoiseColor.Brown,
                    _ => throw sourceNode.Expected("a noise colour: white, pink or brown"),
                };
                return new NoiseLayer(ReadShape(layer, length, loops), color);
            }
            // Reached for "modal", the one remaining entry of SourceKinds.
            default:
            {
                layer.AllowOnly("modal", "pitch", "decay", "hardness", "strikes", "spread", "pitchSpread", "at", "gain");
                // The names in ModalMaterial.All are both the lookup and the list in the error, so
                // a material added there is accepted and listed without a change here.
                var material = Array.Find(ModalMaterial.All, m => m.Name == source)
                    ?? throw sourceNode.Expected($"a material: {string.Join(", ", ModalMaterial.All.Select(m => m.Name))}");
                // The fading of a modal layer comes from its own "decay", so its shape is
                // sustained and takes no filter or tremolo; this is why it bypasses ReadShape.
                var shape = new LayerShape(Start(layer, length), Gain(layer), Envelope.Sustained);
                return new ModalLayer(shape, material,
                    Pitch(Required(layer, "pitch", "the lowest mode's pitch in hertz")),
                    layer.Find("decay") is { } decay ? Ranged(decay, 0.005f, MaximumLength, "how long the lowest mode rings, in seconds") : 0.5f,
                    layer.Find("hardness") is { } hardness ? Ranged(hardness, 0f, 1f, "the strike's hardness, 0 (soft) to 1") : 0.5f,
                    layer.Find("strikes") is { } strikes ? WholeNumber(strikes, 1, MaximumStrikes, "how many strikes") : 1,
                    layer.Find("spread") is { } spread ? Ranged(spread, 0f, length, "the seconds the strikes are spread over, within the sound") : 0f,
                    layer.Find("pitchSpread") is { } pitchSpread ? Ranged(pitchSpread, 0f, 0.9f, "the strikes' pitch spread either way, as a fraction below 0.9") : 0f);
            }
        }
    }

    /// <summary>
    /// Reads what tone and noise layers have in common: start, gain, envelope, filter and tremolo.
    /// The caller has already run AllowOnly on the layer, so this checks just the nested objects.
    /// </summary>
    private static LayerShape ReadShape(ContentNode layer, float length, bool loops)
    {
        // With no envelope given, a looping sound holds its level, since a fade would be heard at
        // each turn of the loop; any other sound rises in 2 ms and falls over its whole length.
        var envelope = loops ? Envelope.Sustained : new Envelope(0.002f, 0f, length, false);
        if (layer.Find("envelope") is { } envelopeNode)
        {
            // Any other string drops to the branch below, where RequireObject rejects it with a
            // message showing both forms.
            if (envelopeNode.Kind == ContentNodeKind.String && envelopeNode.GetString() == "sustain")
                envelope = Envelope.Sustained;
            else
            {
                envelopeNode.RequireObject("an envelope as { \"attack\": s, \"hold\": s, \"decay\": s }, or \"sustain\"");
                envelopeNode.AllowOnly("attack", "hold", "decay");
                // Once an envelope object is written its "decay" is required, and the sound's
                // length no longer serves as a default. { "decay": 0.3 } gives a 0.002 s attack,
                // no hold and a 0.3 s fall.
                envelope = new Envelope(
                    envelopeNode.Find("attack") is { } a ? Ranged(a, 0f, MaximumLength, "the rise in seconds") : 0.002f,
                    envelopeNode.Find("hold") is { } h ? Ranged(h, 0f, MaximumLength, "the hold in seconds") : 0f,
                    Ranged(Required(envelopeNode, "decay", "the fall to silence in seconds"), 0.001f, MaximumLength, "the fall to silence in seconds"),
                    false);
            }
        }
        // A null kind tells LayerShape there is no filter; the numbers beside it then carry no
        // meaning.
        FilterKind? filter = null;
        float cutoff = 0f, cutoffTo = 0f, resonance = 0.707f;
        if (layer.Find("filter") is { } filterNode)
        {
            filterNode.RequireObject("a filter such as { \"lowpass\": 800, \"to\": 200, \"q\": 0.7 }");
            filterNode.AllowOnly("lowpass", "highpass", "bandpass", "to", "q");
            foreach (var (key, value) in filterNode.Properties)
            {
                FilterKind? kind = key switch
                {
                    "lowpass" => FilterKind.Lowpass,
                    "highpass" => FilterKind.Highpass,
                    "bandpass" => FilterKind.Bandpass,
                    _ => null,
                };
                // "to" and "q" land here and are read after the loop, because the default for "to"
                // is the cutoff, which may come later in the object.
                if (kind is null)
                    continue;
                if (filter is not null)
                    throw value.Error("a filter has one kind: lowpass, highpass or bandpass");
                filter = kind;
                cutoff = Pitch(value);
            }
            if (filter is null)
                throw filterNode.Error("expected the filter's kind and cutoff in hertz, as \"lowpass\", \"highpass\" or \"bandpass\"");
            // { "lowpass": 800, "to": 200 } moves from 800 to 200 Hz; without "to" both ends are
            // 800 and the cutoff stays put.
            cutoffTo = filterNode.Find("to") is { } to ? Pitch(to) : cutoff;
            resonance = filterNode.Find("q") is { } q ? Ranged(q, 0.1f, 30f, "the resonance (q), 0.1 to 30") : 0.707f;
        }
        // Rate and depth of 0 stand for no tremolo. When the object is present both members are
        // required.
        float rate = 0f, depth = 0f;
        if (layer.Find("tremolo") is { } tremolo)
        {
            tremolo.RequireObject("a tremolo as { \"rate\": hertz, \"depth\": 0 to 1 }");
            tremolo.AllowOnly("rate", "depth");
            rate = Ranged(Required(tremolo, "rate", "the tremolo's rate in hertz"), 0.01f, 100f, "the tremolo's rate in hertz, 0.01 to 100");
            depth = Ranged(Required(tremolo, "depth", "the tremolo's depth"), 0f, 1f, "the tremolo's depth, 0 to 1");
        }
        return new LayerShape(Start(layer, length), Gain(layer), envelope, filter, cutoff, cutoffTo, resonance, rate, depth);
    }

    private static Sound ReadMusic(string name, ContentNode recipe)
    {
        recipe.RequireObject("a music recipe with \"tempo\", \"key\" and \"chords\"");
        recipe.AllowOnly("tempo", "key", "mode", "chords", "barsPerChord", "level", "pad", "bass", "bells", "shaker");
        var tempo = Ranged(Required(recipe, "tempo", "the tempo in beats a minute"), 30f, 200f, "the tempo in beats a minute, 30 to 200");
        var keyNode = Required(recipe, "key", "the key's root, such as \"F\" or \"Bb\"");
        // Semitones above C, from 0 to 11. Those above 6 are then dropped an octave, so the root
        // lies between 55 (G) and 66 (F#): F gives 65 and Bb gives 58.
        var keyIndex = Array.IndexOf(KeyNames, keyNode.GetString("the key's root, such as \"F\" or \"Bb\""));
        if (keyIndex < 0)
            throw keyNode.Expected($"a key's root, one of: {string.Join(", ", KeyNames)}");
        // Around middle C, so the pad sits in the middle of the range and the bells above it.
        var keyRoot = 60 + keyIndex - (keyIndex > 6 ? 12 : 0);
        // Major unless the file says otherwise. The flag goes to MusicRecipe and does not touch
        // the chords.
        var minor = false;
        if (recipe.Find("mode") is { } modeNode)
        {
            minor = modeNode.GetString("\"major\" or \"minor\"") switch
            {
                "major" => false,
                "minor" => true,
                _ => throw modeNode.Expected("\"major\" or \"minor\""),
            };
        }
        var chordsNode = Required(recipe, "chords", "a list of chords as numerals, such as [\"I\", \"vi\", \"IVmaj7\", \"V7\"]");
        if (chordsNode.Kind != ContentNodeKind.Array || chordsNode.Items.Count == 0)
            throw chordsNode.Expected("a non-empty list of chords as numerals, such as [\"I\", \"vi\", \"IVmaj7\", \"V7\"]");
        // Chord is not told the mode: degrees are counted on the major scale in minor keys too, so
        // the chord 8 semitones above a minor root is written "bVI".
        var chords = chordsNode.Items.Select(Chord).ToList();
        var bars = recipe.Find("barsPerChord") is { } barsNode ? WholeNumber(barsNode, 1, 16, "bars a chord, 1 to 16") : 2;
        var level = recipe.Find("level") is { } levelNode ? Ranged(levelNode, 0.01f, 1f, "the peak level, above 0 and at most 1") : 0.7f;

        // A part missing from the file stays null, and the recipe is built without it.
        MusicRecipe.PadPart? pad = null;
        if (Part(recipe, "pad", "gain", "brightness") is { } padNode)
            pad = new(PartGain(padNode), padNode.Find("brightness") is { } b ? Pitch(b) : 900f);
        MusicRecipe.BassPart? bass = null;
        if (Part(recipe, "bass", "gain", "beats") is { } bassNode)
        {
            // Beats count from 0, so the default is the first and third beat of the bar.
            var beats = new[] { 0f, 2f };
            if (bassNode.Find("beats") is { } beatsNode)
            {
                if (beatsNode.Kind != ContentNodeKind.Array || beatsNode.Items.Count == 0)
                    throw beatsNode.Expected("the beats of a bar the bass plays on, such as [0, 2.5]");
                // The bound sits 0.01 under the bar's length because a beat at the full length
                // would be the first beat of the next bar. Beats keep the file's order and are not
                // sorted.
                beats = beatsNode.Items.Select(b => Ranged(b, 0f, MusicRecipe.BeatsPerBar - 0.01f, "a beat within the bar, from 0 to below 4")).ToArray();
            }
            bass = new(PartGain(bassNode), beats);
        }
        MusicRecipe.BellPart? bells = null;
        if (Part(recipe, "bells", "gain", "notesPerBar", "rests", "echo") is { } bellsNode)
        {
            var notes = 8;
            if (bellsNode.Find("notesPerBar") is { } notesNode)
            {
                // The range check alone would let 3 or 12 through; the test below narrows it to
                // the four permitted counts.
                notes = WholeNumber(notesNode, 2, 16, "notes a bar: 2, 4, 8 or 16");
                if (notes is not (2 or 4 or 8 or 16))
                    throw notesNode.Expected("notes a bar: 2, 4, 8 or 16");
            }
            bells = new(PartGain(bellsNode), notes,
                bellsNode.Find("rests") is { } rests ? Ranged(rests, 0f, 1f, "the chance of a rest on a weak note, 0 to 1") : 0.4f,
                bellsNode.Find("echo") is { } echo ? Ranged(echo, 0f, 1f, "the echo's loudness, 0 to 1") : 0.4f);
        }
        MusicRecipe.ShakerPart? shaker = null;
        if (Part(recipe, "shaker", "gain") is { } shakerNode)
            shaker = new(PartGain(shakerNode));

        var music = new MusicRecipe(name, tempo, keyRoot, minor, chords, bars, level, pad, bass, bells, shaker);
        // One variant and no pitch jitter, so SoundVariation.Next gives variant 0 at the asked
        // pitch and draws no random number for music.
        return new Sound(name, 1, loops: true, isMusic: true, 0f, false, music.Render);
    }

    /// <summary>A chord numeral: I–VII (upper case major, lower minor), optionally flattened (b) or sharpened (#), then 7, maj7, 6, add9, sus2 or sus4.</summary>
    private static int[] Chord(ContentNode node)
    {
        // Works from left to right: accidental, numeral, suffix. The result is in semitones above
        // the key's root, not absolute notes. "V7" has root 7 and tones 0, 4, 7, 10, giving 7, 11,
        // 14, 17.
        const string form = "a chord numeral such as \"I\", \"vi\", \"bVII\", \"IVmaj7\" or \"V7\"";
        var text = node.GetString(form);
        var shift = 0;
        var at = 0;
        if (at < text.Length && text[at] is 'b' or '#')
        {
            shift = text[at] == 'b' ? -1 : 1;
            at++;
        }
        var numeralEnd = at;
        while (numeralEnd < text.Length && text[numeralEnd] is 'I' or 'V' or 'i' or 'v')
            numeralEnd++;
        var numeral = text[at..numeralEnd];
        var degree = Array.IndexOf(MajorNumerals, numeral.ToUpperInvariant());
        // The lookup ignores case, so mixed numerals such as "Vi" must be refused here; case
        // decides between major and minor.
        if (degree < 0 || (numeral != numeral.ToUpperInvariant() && numeral != numeral.ToLowerInvariant()))
            throw node.Expected(form);
        var major = numeral == numeral.ToUpperInvariant();
        // May fall outside 0 to 11: "bI" gives -1 and "#VII" gives 12. "bVII" gives 10.
        var root = MajorScale[degree] + shift;
        var third = major ? 4 : 3;
        // The third must stay at index 1, because sus2 and sus4 replace it there, while the other
        // suffixes append a tone.
        var tones = new List<int> { 0, third, 7 };
        switch (text[numeralEnd..])
        {
            case "":
                break;
            case "7":
                tones.Add(10);
                break;
            case "maj7":
                tones.Add(11);
                break;
            case "6":
                tones.Add(9);
                break;
            case "add9":
                tones.Add(14);
                break;
            case "sus2":
                tones[1] = 2;
                break;
            case "sus4":
                tones[1] = 5;
                break;
            default:
                throw node.Expected(form);
        }
        return tones.Select(t => root + t).ToArray();
    }

    /// <summary>
    /// Returns null for an absent part and throws for a malformed one, so callers can tell "not
    /// wanted" from "wrong". The keys passed must include "gain", which PartGain goes on to
    /// require.
    /// </summary>
    private static ContentNode? Part(ContentNode recipe, string name, params string[] keys)
    {
        if (recipe.Find(name) is not { } part)
            return null;
        part.RequireObject($"the {name} part as an object with its \"gain\"");
        part.AllowOnly(keys);
        return part;
    }

    private static float PartGain(ContentNode part) => Ranged(Required(part, "gain", "the part's gain"), 0f, 4f, "the part's gain, 0 to 4");

    /// <summary>
    /// Accepts a bare name, played at pitch 1, or an object that adds a pitch factor. Both forms
    /// meet at the name lookup, so byName must be complete before the first call.
    /// </summary>
    private static SurfaceSound ReadSurface(ContentNode node, Dictionary<string, Sound> byName)
    {
        const string form = "a sound's name, or { \"sound\": name, \"pitch\": factor }";
        ContentNode nameNode;
        var pitch = 1f;
        if (node.Kind == ContentNodeKind.Object)
        {
            node.AllowOnly("sound", "pitch");
            nameNode = Required(node, "sound", "the sound's name");
            if (node.Find("pitch") is { } pitchNode)
                pitch = Ranged(pitchNode, 0.25f, 4f, "the pitch as a factor, 0.25 to 4");
        }
        else
            nameNode = node;
        var name = nameNode.GetString(form);
        if (!byName.TryGetValue(name, out var sound))
            throw nameNode.Error($"there is no sound named '{name}' in \"sounds\"");
        return new SurfaceSound(sound, pitch);
    }

    /// <summary>
    /// A start equal to the sound's length is still accepted, as Ranged includes both ends.
    /// </summary>
    private static float Start(ContentNode layer, float length) =>
        layer.Find("at") is { } at ? Ranged(at, 0f, length, "the layer's start in seconds, within the sound") : 0f;

    private static float Gain(ContentNode layer) =>
        layer.Find("gain") is { } gain ? Ranged(gain, 0f, 16f, "the layer's gain, 0 to 16") : 1f;

    /// <summary>
    /// Also checks filter cutoffs and the pad's brightness, so a change to these limits reaches
    /// further than tones.
    /// </summary>
    private static float Pitch(ContentNode node) => Ranged(node, 10f, 20000f, "a frequency in hertz, 10 to 20000");

    /// <summary>
    /// The error is raised on the parent, since a missing member has no node of its own to point
    /// at.
    /// </summary>
    private static ContentNode Required(ContentNode parent, string name, string what) =>
        parent.Find(name) ?? throw parent.Error($"expected \"{name}\": {what}");

    /// <summary>
    /// Both limits are inclusive. A value of the wrong kind and a number out of range give
    /// different errors, and the second quotes the number found.
    /// </summary>
    private static float Ranged(ContentNode node, float minimum, float maximum, string what)
    {
        if (node.Kind != ContentNodeKind.Number)
            throw node.Expected(what);
        var value = node.GetFloat();
        if (value < minimum || value > maximum)
            throw node.Error($"expected {what}, found {value}");
        return value;
    }

    /// <summary>
    /// Judges by value, not spelling: 3.0 passes and 2.5 is refused. The fraction test comes before
    /// GetInt so that nothing is rounded unnoticed.
    /// </summary>
    private static int WholeNumber(ContentNode node, int minimum, int maximum, string what)
    {
        if (node.Kind != ContentNodeKind.Number || node.GetDouble() % 1 != 0)
            throw node.Expected($"{what}, a whole number");
        var value = node.GetInt();
        if (value < minimum || value > maximum)
            throw node.Error($"expected {what}, from {minimum} to {maximum}, found {value}");
        return value;
    }
}
