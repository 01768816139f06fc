using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;

namespace Runtime.Gameplay.Tests;

/// <summary>
/// A headless world for the level's actors, made in code: 2D physics with the game's gravity, a render system and
/// a main camera showing the 11.25 × 20 unit view around the origin, and one active scene. Steps run one physics
/// step per frame unless a test asks for frames of 1/60 s.
/// </summary>
internal sealed class PlayWorld
{
    public const float FrameSeconds = 1f / 60f;

    public static readonly Sprite BallSprite = new("ball", 56, 56);
    public static readonly Sprite BottleSprite = new("bottle_green", 72, 168, pivot: new Vector2(0.5f, 0.06f));

    public PlayWorld()
    {
        World = new World();
        World.Scenes.CreateEmpty("Level");
        World.Log.AddSink((level, line) => Log.Add((level, line)));
        World.AddStandardSystems();
        Physics3D = World.Require<PhysicsWorld3D>();
        Physics = World.Require<PhysicsWorld2D>();
        var camera = World.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = camera.AddComponent<Camera>();
    }

    public World World { get; }

    public PhysicsWorld3D Physics3D { get; }

    public PhysicsWorld2D Physics { get; }

    public Camera Camera { get; }

    public List<(LogLevel Level, string Line)> Log { get; } = new();

    /// <summary>A point well outside the camera's view.</summary>
    public static Vector2 OutOfView => new(20f, 0f);

    public SceneObject Object(string name, Vector2 position, Transform? parent = null)
    {
        var obj = World.CreateObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorldPlacement: false);
        obj.Transform.Position = new Vector3(position, 0f);
        return obj;
    }

    /// <summary>A ball as a level holds one: a body, a circle, the ball's picture and the "Bullet" tag; floating unless told to fall.</summary>
    public T Ball<T>(Vector2 position, float minimalVelocity = 0.1f, float gravityScale = 0f) where T : Bullet, new()
    {
        var obj = Object(typeof(T).Name, position);
        obj.Tag = Bullet.BulletTag;
        var body = obj.AddComponent<RigidBody2D>();
        body.GravityScale = gravityScale;
        body.AngularDamping = 0f;
        obj.AddComponent<CircleCollider2D>().Radius = 0.25f;
        obj.AddComponent<SpriteRenderer>().Sprite = BallSprite;
        var ball = obj.AddComponent<T>();
        ball.minimalVelocity = minimalVelocity;
        return ball;
    }

    /// <summary>
    /// A bottle as the prefab builds one: a body, a box, the intact picture, an inactive <c>Broken</c> holding
    /// <paramref name="shardCount"/> shards on 3D bodies, and an inactive burst; floating unless told to fall.
    /// </summary>
    public BottleController Bottle(Vector2 position, float gravityScale = 0f, int shardCount = 3, Transform? parent = null)
    {
        var obj = Object("Bottle", position, parent);
        var body = obj.AddComponent<RigidBody2D>();
        body.GravityScale = gravityScale;
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 1.5f);
        obj.AddComponent<SpriteRenderer>().Sprite = BottleSprite;
        var bottle = obj.AddComponent<BottleController>();
        bottle.Broken = Object("Broken", position, obj.Transform);
        for (var i = 0; i < shardCount; i++)
        {
            var shard = Object($"Shard {i + 1}", position + new Vector2(0f, 0.3f * i), bottle.Broken.Transform);
            shard.AddComponent<RigidBody3D>().Mass = 0.5f;
            shard.AddComponent<SpriteRenderer>();
        }
        bottle.Broken.SetActive(false);
        bottle.CrushParticles = Object("CrushParticles", position, obj.Transform);
        bottle.CrushParticles.AddComponent<ParticleBurst>();
        bottle.CrushParticles.SetActive(false);
        return bottle;
    }

    /// <summary>A static box: a collider without a body.</summary>
    public BoxCollider2D Box(string name, Vector2 position, Vector2 size)
    {
        var box = Object(name, position).AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>Runs frames that each hold exactly one physics step.</summary>
    public void PhysicsSteps(int count = 1)
    {
        for (var i = 0; i < count; i++)
            World.Step(Time.FixedDeltaTime);
    }

    /// <summary>Runs physics steps for about <paramref name="seconds"/> of game time.</summary>
    public void Seconds(float seconds) => PhysicsSteps((int)MathF.Round(seconds / Time.FixedDeltaTime));

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            World.Step(FrameSeconds);
    }

    public IEnumerable<string> LinesAt(LogLevel level) => Log.Where(entry => entry.Level == level).Select(entry => entry.Line);
}
