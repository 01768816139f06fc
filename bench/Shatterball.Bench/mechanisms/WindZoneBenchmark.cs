using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics2D;

namespace Shatterball.Bench.mechanisms;

/// <summary>
/// One physics step of a world holding a wind zone with 50 balls floating in it under gravity, as in a level, with the
/// zone's obstacle detection off (a push per ball) and on (a ray cast per ball first, none sheltered). The difference
/// between the two is the cost of the rays.
/// </summary>
[MemoryDiagnoser]
public class WindZoneBenchmark
{
    private const int BallCount = 50;

    private World world = null!;

    [Params(false, true)]
    public bool ObstacleDetection { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Scenes.CreateEmpty("bench");
        world.AddSystem(new PhysicsWorld2D());

        var zone = world.CreateObject("Zone");
        var box = zone.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(5f, 200f);
        box.Offset = new Vector2(0f, 100f);
        var wind = zone.AddComponent<Wind>();
        wind.height = 200f;
        wind.width = 5f;
        // Holds a ball of 1 kg about 20 units up: 50 × 0.02 × 200 / 20 ≈ 9.81.
        AuthoredFields.Find(typeof(Wind), "power")!.SetValue(wind, 50f);
        wind.UseIbstacleDetection = ObstacleDetection;
        wind.ObstacleDetectionMask = LayerMask.Everything;

        for (var i = 0; i < BallCount; i++)
        {
            var ball = world.CreateObject("Ball");
            ball.Transform.Position = new Vector3(-2f + (i % 5), 5f + (i / 5) * 3f, 0f);
            ball.AddComponent<RigidBody2D>();
            ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        }
        // Let the balls settle where the wind holds them.
        for (var i = 0; i < 500; i++)
            world.Step(Time.FixedDeltaTime);
    }

    [Benchmark]
    public void PhysicsStep() => world.Step(Time.FixedDeltaTime);
}
