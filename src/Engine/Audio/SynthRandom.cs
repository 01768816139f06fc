namespace Engine.Audio;

/// <summary>
/// The synthesiser's own random numbers (xorshift64*): fast, a value type that a render loop keeps in a register,
/// and the same sequence for the same seed everywhere, so a recipe rendered with a seed always sounds the same.
/// </summary>
internal struct SynthRandom
{
    private ulong state;

    public SynthRandom(ulong seed)
    {
        // SplitMix64 of the seed: nearby seeds (0, 1, 2…) start far apart, and the state is never zero.
        var z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>A number in [0, 1).</summary>
    public float NextFloat() => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary>A number in [−1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    /// <summary>1 ± <paramref name="spread"/>, evenly spread.</summary>
    public float Around(float spread) => 1f + NextSigned() * spread;

    /// <summary>A whole number in [0, <paramref name="count"/>).</summary>
    public int Next(int count) => (int)((NextBits() >> 33) % (ulong)count);

    private ulong NextBits()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }
}
