namespace Engine.Physics2D;

/// <summary>
/// The names of the 32 physics layers. Layer 0 is "Default"; the others have no name until one is given, and
/// content can only name a layer that has one.
/// </summary>
public sealed class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const string DefaultName = "Default";

    private readonly string?[] names = new string?[Count];

    public Layers() => names[Default] = DefaultName;

    /// <summary>The name of a layer, or null when it has none.</summary>
    public string? NameOf(int layer) => names[Require(layer)];

    public void SetName(int layer, string name)
    {
        Require(layer);
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A layer name must not be empty.", nameof(name));
        var existing = IndexOf(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"The layer name '{name}' already names layer {existing}.", nameof(name));
        names[layer] = name;
    }

    /// <summary>The layer with this name, or −1.</summary>
    public int IndexOf(string name) => Array.IndexOf(names, name);

    /// <summary>The mask of the named layers; <paramref name="unknown"/> is the first name that names no layer.</summary>
    public bool TryGetMask(IEnumerable<string> layerNames, out LayerMask mask, out string? unknown)
    {
        var bits = 0;
        foreach (var name in layerNames)
        {
            var layer = IndexOf(name);
            if (layer < 0)
            {
                mask = LayerMask.Nothing;
                unknown = name;
                return false;
            }
            bits |= 1 << layer;
        }
        mask = new LayerMask(bits);
        unknown = null;
        return true;
    }

    /// <summary>The mask of the named layers; an unknown name is a programming error.</summary>
    public LayerMask GetMask(params string[] layerNames)
    {
        if (TryGetMask(layerNames, out var mask, out var unknown))
            return mask;
        throw new ArgumentException($"There is no layer named '{unknown}'; the named layers are {string.Join(", ", Named())}.", nameof(layerNames));
    }

    internal static int Require(int layer) =>
        layer is >= 0 and < Count ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");

    private IEnumerable<string> Named()
    {
        for (var i = 0; i < Count; i++)
        {
            if (names[i] is { } name)
                yield return $"'{name}' ({i})";
        }
    }
}
