/*
 * Wraps a new test world and its 2D physics system, and collects what the world logs. The builders
 * all go through Object, which creates and places a scene object, and then add colliders and
 * bodies to it. Nothing moves until Steps or StepUntil is called, and both advance the world by
 * one fixed step at a time, so that a step count means the same simulated time in each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Tests.Core;

namespace Engine.Tests.Physics2D;

/// <summary>A world with 2D physics and builders for the bodies the tests drop, slide and cast rays at.</summary>
public sealed class PhysicsScene
{
    public PhysicsScene(Vector2? gravity = null)
    {
        World = TestScenes.NewWorld();
        Physics = World.AddSystem(new PhysicsWorld2D());
        // Null keeps the default gravity of PhysicsWorld2D, whereas Vector2.Zero is a real value
        // and makes the scene weightless.
        if (gravity is { } g)
            Physics.Gravity = g;
        World.Log.AddSink((level, message) => Log.Add($"{level}: {message}"));
    }

    public World World { get; }

    public PhysicsWorld2D Physics { get; }

    public List<string> Log { get; } = new();

    public SceneObject Object(string name, Vector2 position, float degrees = 0f, Transform? parent = null)
    {
        var obj = World.CreateObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorldPlacement: false);
        // Placed only after parenting, because attaching with keepWorldPlacement off does not hold
        // the object where it was.
        obj.Transform.Position = new Vector3(position, 0f);
        obj.Transform.Rotation = Rotation.Euler(0f, 0f, degrees);
        return obj;
    }

    /// <summary>A static box: a collider with no rigid body.</summary>
    public BoxCollider2D Box(string name, Vector2 position, Vector2 size, float degrees = 0f)
    {
        var box = Object(name, position, degrees).AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    public CircleCollider2D Ball(string name, Vector2 position, float radius = 0.25f, float mass = 1f)
    {
        var obj = Object(name, position);
        var body = obj.AddComponent<RigidBody2D>();
        body.Mass = mass;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        return circle;
    }

    /// <summary>
    /// Looks the body up through the component's own object. The null-forgiving operator only
    /// quiets the compiler, so a Box, which has no body, gives null here.
    /// </summary>
    public static RigidBody2D BodyOf(Component component) => component.GetComponent<RigidBody2D>()!;

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
            World.Step(Time.FixedDeltaTime);
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="limit"/> steps; fails the test if it never does.</summary>
    public int StepUntil(Func<bool> done, int limit = 500)
    {
        for (var i = 1; i <= limit; i++)
        {
            // Steps before it asks, so at least one step is taken even if the condition already
            // holds, and the result counts from 1.
            World.Step(Time.FixedDeltaTime);
            if (done())
                return i;
        }
        Assert.Fail($"The condition did not hold within {limit} steps.");
        // Not reached, because Assert.Fail throws; the compiler still needs a return value.
        return limit;
    }
}
