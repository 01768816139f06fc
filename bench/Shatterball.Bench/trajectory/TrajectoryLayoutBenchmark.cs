using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Quenby;

namespace Shatterball.Bench.trajectory;

/// <summary>Laying out a 60-pellet preview, as the cannon does every frame, once the pool is warm.</summary>
[MemoryDiagnoser]
public class TrajectoryLayoutBenchmark
{
    private TrajectoryRenderer renderer = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        world.Scenes.CreateEmpty("bench");
        renderer = Physicsga.CreateTrajectoryRenderer(world.CreateObject("muzzle").Transform);
        renderer.TimeStep = 0.05f;
        renderer.LineOfSight = 59.5f * 0.05f * 10f;
        renderer.LineOfSightFadeType = TrajectoryRenderer.FadeType.Linear;
        renderer.OnInitialVelocityUpdate(new Vector2(10, 0));
    }

    [Benchmark]
    public int Layout()
    {
        // Alternate the aim slightly, as a finger does, so nothing is cached between calls.
        renderer.OnInitialVelocityUpdate(new Vector2(10, (frame++ & 1) * 0.001f));
        return renderer.ActivePellets.Count;
    }
}
