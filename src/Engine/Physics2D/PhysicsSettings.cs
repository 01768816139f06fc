using System.Numerics;
using Engine.Core;

namespace Engine.Physics2D;

/// <summary>
/// The game's physics setup, authored in <c>settings/physics.json</c>: layer names by number, pairs of layers that
/// pass through each other, and world gravity.
/// </summary>
public sealed class PhysicsSettings : IAsset
{
    public const string File = "settings/physics.json";

    /// <summary>Layer names in layer order; entry 0 names layer 0 and must be "Default".</summary>
    public List<string> layers = new() { Layers.DefaultName };

    /// <summary>Pairs of layer names, written "Shard/Ball", whose colliders do not touch.</summary>
    public List<string> ignoredCollisions = new();

    public Vector2 gravity = PhysicsWorld2D.DefaultGravity;

    /// <summary>Names the layers, clears the ignored pairs from the collision matrix and sets gravity.</summary>
    public void ApplyTo(PhysicsWorld2D physics)
    {
        if (layers.Count == 0 || layers[0] != Layers.DefaultName)
            throw new InvalidDataException($"{File}: layers must start with \"{Layers.DefaultName}\", the name of layer 0.");
        if (layers.Count > Layers.Count)
            throw new InvalidDataException($"{File}: {layers.Count} layers are named; expected at most {Layers.Count}.");
        for (var i = 1; i < layers.Count; i++)
            physics.Layers.SetName(i, layers[i]);
        foreach (var pair in ignoredCollisions)
        {
            var names = pair.Split('/');
            var a = names.Length == 2 ? physics.Layers.IndexOf(names[0].Trim()) : -1;
            var b = names.Length == 2 ? physics.Layers.IndexOf(names[1].Trim()) : -1;
            if (a < 0 || b < 0)
                throw new InvalidDataException($"{File}: ignoredCollisions entry \"{pair}\" is not two named layers; expected \"LayerA/LayerB\".");
            physics.SetLayerCollision(a, b, false);
        }
        physics.Gravity = gravity;
    }
}
