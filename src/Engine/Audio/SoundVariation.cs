namespace Engine.Audio;

/// <summary>
/// Makes each play of a sound differ from the one before: it picks the variant (never the one the sound played
/// last, since a repeat is what a listener picks out at once) and strays the pitch by the sound's jitter, from a
/// seeded random, so the same seed makes the same run of plays.
/// </summary>
public sealed class SoundVariation(ulong seed)
{
    private readonly Dictionary<Sound, int> lastVariant = new();
    private SynthRandom random = new(seed);

    public SoundCue Next(Sound sound, float gain, float pan, float pitch, float delay = 0f)
    {
        var variant = 0;
        if (sound.Variants > 1)
        {
            var last = lastVariant.GetValueOrDefault(sound, -1);
            variant = random.Next(sound.Variants - (last >= 0 ? 1 : 0));
            if (last >= 0 && variant >= last)
                variant++;
            lastVariant[sound] = variant;
        }
        var rate = pitch * (sound.PitchJitter > 0f ? random.Around(sound.PitchJitter) : 1f);
        return new SoundCue(sound, variant, gain, pan, rate, delay);
    }
}
