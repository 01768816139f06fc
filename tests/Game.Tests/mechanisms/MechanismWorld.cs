using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Physics3D;

namespace Mechanisms.Tests;

/// <summary>
/// A world made in code with 2D and 3D physics and no gravity unless asked, stepped one physics step per frame,
/// with builders for the bodies and zones the mechanism tests push, shelter and spin. Its log lines are kept.
/// </summary>
internal sealed class MechanismWorld
{
    public const int BallLayer = 2;
    public const int ObstacleLayer = 5;
    public const int TriggerLayer = 6;

    public MechanismWorld(Vector2? gravity = null)
    {
        World = new World();
        World.Scenes.CreateEmpty("Mechanisms");
        World.AddStandardSystems();
        Physics = World.Require<PhysicsWorld2D>();
        Physics.Gravity = gravity ?? Vector2.Zero;
        World.Log.AddSink((level, line) => Log.Add((level, line)));
    }

    public World World { get; }

    public PhysicsWorld2D Physics { get; }

    public List<(LogLevel Level, string Line)> Log { get; } = new();

    public IEnumerable<string> LinesAt(LogLevel level) => Log.Where(entry => entry.Level == level).Select(entry => entry.Line);

    public SceneObject Object(string name, Vector2 position, float degrees = 0f, int layer = 0)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(position, 0f);
        obj.Transform.Rotation = Rotation.Euler(0f, 0f, degrees);
        return obj;
    }

    /// <summary>A dynamic round body of 1 kg with its collider on its own object.</summary>
    public RigidBody2D Ball(string name, Vector2 position, int layer = BallLayer, float radius = 0.25f)
    {
        var obj = Object(name, position, layer: layer);
        var body = obj.AddComponent<RigidBody2D>();
        obj.AddComponent<CircleCollider2D>().Radius = radius;
        return body;
    }

    public BoxCollider2D Obstacle(string name, Vector2 position, Vector2 size, int layer = ObstacleLayer)
    {
        var box = Object(name, position, layer: layer).AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>A wind zone at <paramref name="origin"/> whose up axis is turned <paramref name="degrees"/> from world up, with its trigger box shaped to it.</summary>
    public Wind Zone(Vector2 origin, float height, float width, float power, float degrees = 0f, bool impulse = false)
    {
        var obj = Object("Zone", origin, degrees, TriggerLayer);
        var box = obj.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(width, height);
        box.Offset = new Vector2(0f, height * 0.5f);
        var wind = obj.AddComponent<Wind>();
        wind.height = height;
        wind.width = width;
        SetAuthored(wind, "power", power);
        SetAuthored(wind, "use_impulse", impulse);
        return wind;
    }

    /// <summary>Sets a field that only content sets, as content would.</summary>
    public static void SetAuthored(Component component, string field, object value) =>
        (AuthoredFields.Find(component.GetType(), field) ?? throw new ArgumentException($"{component.GetType().Name} has no authored field '{field}'.", nameof(field)))
            .SetValue(component, value);

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
            World.Step(Time.FixedDeltaTime);
    }
}
