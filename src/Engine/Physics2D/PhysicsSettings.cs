using System.Numerics;
using Engine.Content;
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

    /// <summary>
    /// Names the layers, clears the ignored pairs from the collision matrix and sets gravity. Settings that cannot
    /// be applied throw a <see cref="ContentException"/> naming the file and the entry, like every content error.
    /// </summary>
    public void ApplyTo(PhysicsWorld2D physics)
    {
        if (layers.Count == 0 || layers[0] != Layers.DefaultName)
            throw Fail("$.layers", $"the layers must start with \"{Layers.DefaultName}\", the name of layer 0");
        if (layers.Count > Layers.Count)
            throw Fail("$.layers", $"{layers.Count} layers are named; expected at most {Layers.Count}");
        for (var i = 1; i < layers.Count; i++)
        {
            var name = layers[i];
            if (string.IsNullOrWhiteSpace(name))
                throw Fail($"$.layers[{i}]", "the layer name is empty; expected a name");
            if (physics.Layers.IndexOf(name) is var existing and >= 0 && existing != i)
                throw Fail($"$.layers[{i}]", $"'{name}' already names layer {existing}; expected a name that no other layer has");
            physics.Layers.SetName(i, name);
        }
        for (var i = 0; i < ignoredCollisions.Count; i++)
        {
            var pair = ignoredCollisions[i];
            var names = pair.Split('/');
            var a = names.Length == 2 ? physics.Layers.IndexOf(names[0].Trim()) : -1;
            var b = names.Length == 2 ? physics.Layers.IndexOf(names[1].Trim()) : -1;
            if (a < 0 || b < 0)
                throw Fail($"$.ignoredCollisions[{i}]", $"\"{pair}\" is not two named layers; expected \"LayerA/LayerB\"");
            physics.SetLayerCollision(a, b, false);
        }
        physics.Gravity = gravity;
    }

    private static ContentException Fail(string jsonPath, string problem) => new(File, null, jsonPath, problem);
}
