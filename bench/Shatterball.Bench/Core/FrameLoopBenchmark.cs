/*
 * Times world.Step over a world that Setup fills once and Frame keeps stepping, so the same
 * components live through the whole run.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Shatterball.Bench.Core;

/// <summary>One headless frame of a world holding 1,000 components that override nothing and 1,000 that override the frame callback.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Scenes.CreateEmpty("bench");
        for (var i = 0; i < 1000; i++)
        {
            // Both components share an object: 1,000 objects carry the 2,000.
            var obj = world.CreateObject($"object {i}");
            obj.AddComponent<Idle>();
            obj.AddComponent<Ticking>();
        }
        for (var i = 0; i < 10; i++)
            world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);

    private sealed class Idle : Component;

    private sealed class Ticking : Component
    {
        private int ticks;

        /// <summary>
        /// A lone increment keeps the measured time close to the cost of the call itself.
        /// </summary>
        protected internal override void Update() => ticks++;
    }
}
