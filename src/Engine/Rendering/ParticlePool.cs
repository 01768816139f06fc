namespace Engine.Rendering;

/// <summary>
/// A fixed number of particle slots, filled from the front. Spawning past the capacity is refused; expiring swaps
/// the last live particle into the freed slot, so live particles stay packed and nothing is ever allocated.
/// </summary>
internal sealed class ParticlePool
{
    private readonly Particle[] slots;
    private int count;

    public ParticlePool(int capacity) => slots = new Particle[capacity];

    public int Capacity => slots.Length;

    public int Count => count;

    public ref Particle this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The pool holds {count} live particles.");
            return ref slots[index];
        }
    }

    public bool TrySpawn(in Particle particle)
    {
        if (count == slots.Length)
            return false;
        slots[count++] = particle;
        return true;
    }

    /// <summary>Frees every particle born at or before <paramref name="bornBy"/>.</summary>
    public void ExpireBornBy(double bornBy)
    {
        for (var i = 0; i < count; i++)
        {
            if (slots[i].BornAt > bornBy)
                continue;
            slots[i--] = slots[--count];
        }
    }

    public void Clear() => count = 0;
}
