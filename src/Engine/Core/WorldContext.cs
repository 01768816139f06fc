namespace Engine.Core;

/// <summary>
/// What a world holds for the code that runs in it, one value per type: the platform services, the game's single
/// instances, the tween module. The composition root (or the single instance itself) fills it; the static
/// accessors that game code reads look it up in <see cref="World.Current"/>, so two games in one process, even on
/// one thread, never reach each other's.
/// </summary>
public sealed class WorldContext
{
    private static int slotCount;

    private object?[] values = new object?[8];

    internal WorldContext()
    {
    }

    /// <summary>The value of type <typeparamref name="T"/>, or null when none has been set.</summary>
    public T? Get<T>() where T : class
    {
        var slot = Slot<T>.Index;
        return slot < values.Length ? (T?)values[slot] : null;
    }

    /// <summary>Sets (or, with null, clears) the value of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value) where T : class
    {
        var slot = Slot<T>.Index;
        if (slot >= values.Length)
            Array.Resize(ref values, Math.Max(slot + 1, values.Length * 2));
        values[slot] = value;
    }

    /// <summary>Clears the value of type <typeparamref name="T"/> if it is still <paramref name="value"/>; a single instance leaving calls it.</summary>
    public void Clear<T>(T value) where T : class
    {
        if (ReferenceEquals(Get<T>(), value))
            Set<T>(null);
    }

    // Each type gets its index once per process, the first time any world asks for it.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}
