/*
 * Times world.Step over 500 objects that share one parsed controller asset: Setup builds the world
 * and runs it in, then Frame advances that same world by 1/60 s a call, so clip time carries over
 * between calls.
 */
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;

namespace Shatterball.Bench.Animation;

/// <summary>One headless frame of 500 objects, each animating its own position, rotation and scale through a looping clip.</summary>
[MemoryDiagnoser]
public class AnimationControllerBenchmark
{
    /// <summary>
    /// Each track's last key, at 2 s, repeats the value of its first, so the loop wraps without a
    /// jump.
    /// </summary>
    private const string Wobble = """
        {
          "states": { "Wobble": { "clip": "Wobble" } },
          "clips": { "Wobble": { "length": 2, "loop": true, "tracks": [
            { "property": "position.y", "keys": [[0, 0], [1, 0.5], [2, 0]] },
            { "property": "rotation", "keys": [[0, -10], [1, 10], [2, -10]] },
            { "property": "scale.x", "keys": [[0, 1], [0.5, 1.1], [1.5, 0.9], [2, 1]] },
          ] } },
        }
        """;

    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Scenes.CreateEmpty("bench");
        var asset = AnimationControllerAsset.Load("animation/wobble.json", Wobble);
        for (var i = 0; i < 500; i++)
            world.CreateObject($"object {i}").AddComponent<AnimationController>().Controller = asset;
        // Ten unmeasured frames keep first-step work out of the figure.
        for (var i = 0; i < 10; i++)
            world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}
