using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics2D;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Shatterball.Bench.Physics2D;

/// <summary>
/// One physics step of 300 dynamic bodies in a walled box: the engine's 2D physics (syncing transforms, stepping
/// Aether, writing poses back, queuing and delivering contacts) against a bare Aether world holding the same
/// bodies with the same settings. Bodies are kept awake so every step solves the whole scene.
/// <list type="bullet">
/// <item><c>Pile</c>: the bodies have settled in a heap under gravity, every one touching its neighbours.</item>
/// <item><c>Bouncing</c>: elastic balls fly about without gravity, starting and ending contacts all the time.</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const int BodyCount = 300;
    private const float Step = Time.FixedDeltaTime;

    private World world = null!;
    private PhysicsWorld2D physics = null!;
    private AetherWorld bare = null!;

    [Params("Pile", "Bouncing")]
    public string Scene { get; set; } = "Pile";

    [GlobalSetup]
    public void Setup()
    {
        var bouncing = Scene == "Bouncing";
        var gravity = bouncing ? Vector2.Zero : PhysicsWorld2D.DefaultGravity;
        world = new World();
        world.Scenes.CreateEmpty("bench");
        physics = world.AddSystem(new PhysicsWorld2D());
        physics.Gravity = gravity;
        bare = new AetherWorld(new AVector2(gravity.X, gravity.Y));

        foreach (var (center, size) in Walls())
        {
            var wall = world.CreateObject("wall");
            wall.Transform.Position = new Vector3(center, 0f);
            wall.AddComponent<BoxCollider2D>().Size = size;
        }

        var random = new Random(7);
        var engineBodies = new List<RigidBody2D>();
        for (var i = 0; i < BodyCount; i++)
        {
            var position = new Vector2(-9f + (i % 30) * 0.6f + (i / 30 % 2) * 0.3f, 0.5f + (i / 30) * 0.6f);
            var velocity = bouncing ? new Vector2(random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f) : Vector2.Zero;
            var round = i % 2 == 0;
            var bounciness = bouncing ? 1f : 0f;
            var friction = bouncing ? 0f : 0.4f;

            var obj = world.CreateObject("body");
            obj.Transform.Position = new Vector3(position, 0f);
            var rigidBody = obj.AddComponent<RigidBody2D>();
            rigidBody.Velocity = velocity;
            Collider2D collider = round ? obj.AddComponent<CircleCollider2D>() : obj.AddComponent<BoxCollider2D>();
            if (collider is CircleCollider2D circle)
                circle.Radius = 0.25f;
            else
                ((BoxCollider2D)collider).Size = new Vector2(0.5f, 0.5f);
            collider.Bounciness = bounciness;
            collider.Friction = friction;
            engineBodies.Add(rigidBody);

            // The same body by hand: the engine's defaults are a mass of 1, angular damping 0.05 and no sweeping.
            var body = bare.CreateBody(new AVector2(position.X, position.Y), 0f, BodyType.Dynamic);
            var fixture = round ? body.CreateCircle(0.25f, 1f / (MathF.PI * 0.25f * 0.25f)) : body.CreateRectangle(0.5f, 0.5f, 4f, AVector2.Zero);
            fixture.Restitution = bounciness;
            fixture.Friction = friction;
            body.AngularDamping = 0.05f;
            body.IgnoreCCD = true;
            body.SleepingAllowed = false;
            body.LinearVelocity = new AVector2(velocity.X, velocity.Y);
        }

        // The engine adds a collider's body at the first step, after the rigid bodies: the bare world keeps that order.
        foreach (var (center, size) in Walls())
        {
            var body = bare.CreateBody(new AVector2(center.X, center.Y), 0f, BodyType.Static);
            body.IgnoreCCD = true;
            body.CreateRectangle(size.X, size.Y, 1f, AVector2.Zero).Friction = 0.4f;
        }
        world.Step(Step);
        foreach (var rigidBody in engineBodies)
            rigidBody.body!.SleepingAllowed = false;
        // Long enough for the heap to settle and for both worlds' pools to reach what the scene needs.
        for (var i = 0; i < 1500; i++)
        {
            world.Step(Step);
            bare.Step(Step);
        }
    }

    [Benchmark(Baseline = true)]
    public void BareAether() => bare.Step(Step);

    [Benchmark]
    public void Engine()
    {
        physics.PhysicsStep(Step);
        physics.DeliverPhysicsEvents();
    }

    private static IEnumerable<(Vector2 Center, Vector2 Size)> Walls()
    {
        yield return (new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        yield return (new Vector2(0f, 20.5f), new Vector2(20f, 1f));
        yield return (new Vector2(-10.5f, 10f), new Vector2(1f, 22f));
        yield return (new Vector2(10.5f, 10f), new Vector2(1f, 22f));
    }
}
