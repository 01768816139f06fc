using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;

/// <summary>
/// A wind zone: every physics step it pushes each 2D rigid body inside its trigger box along its own up axis, the
/// harder the closer the body is to the zone's origin. With obstacle detection on, a body that a ray from the origin
/// finds sheltered behind something else gets no push in that step.
/// </summary>
public class Wind : Component, ITriggerHandler
{
    public enum DetectionMode
    {
        /// <summary>The ray aims at the body's transform position.</summary>
        Pivot = 0,

        /// <summary>The ray aims at the centre of the world bounds of the renderer on the body's object.</summary>
        Center = 1,
    }

    /// <summary>A body at the origin is pushed as if it were this far from it, so the push stays finite.</summary>
    private const float MinimumDistance = 0.0001f;

    private const float MinimumHeight = 0.25f;
    private const float MaximumHeight = 255f;
    private const float MinimumWidth = 0.25f;
    private const float MaximumWidth = 5f;

    [Authored] private float power = 1f;

    /// <summary>Length of the zone along its up axis, 0.25 to 255: also the obstacle ray's length and the distance at which the push is <c>power</c> × step time.</summary>
    public float height = 1f;

    /// <summary>Width of the zone across its up axis, 0.25 to 5.</summary>
    public float width = 1f;

    // Set only by content, hence the explicit default.
    [Authored] private bool use_impulse = false;

    private BoxCollider2D? col;

    /// <summary>The bodies inside the zone, in order of entry.</summary>
    [NonSerialized] public List<RigidBody2D> balls = new();

    /// <summary>The zone blows only while this holds; a <see cref="WindCaster"/> switches it. Not the component's enabled flag.</summary>
    public new bool Enabled = true;

    public bool UseIbstacleDetection;

    public DetectionMode ObstacleDetectionMode = DetectionMode.Pivot;

    public LayerMask ObstacleDetectionMask;

    private readonly List<RigidBody2D> removals = new();
    private PhysicsWorld2D physics = null!;

    protected override void Start()
    {
        physics = World.Require<PhysicsWorld2D>();
        height = InRange(nameof(height), height, MinimumHeight, MaximumHeight);
        width = InRange(nameof(width), width, MinimumWidth, MaximumWidth);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var body = other.SceneObject.GetComponent<RigidBody2D>();
        if (body is null || balls.Contains(body))
            return;
        balls.Add(body);
        if (UseIbstacleDetection && ObstacleDetectionMode == DetectionMode.Center && body.GetComponent<Renderer>() is null)
            World.Log.Warning($"Wind on '{SceneObject.Name}': '{body.SceneObject.Name}' has no renderer whose centre the obstacle ray could aim at; it aims at its pivot instead.");
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        var body = other.SceneObject.GetComponent<RigidBody2D>();
        if (body is not null)
            balls.Remove(body);
    }

    protected override void FixedUpdate()
    {
        if (!Enabled)
            return;
        removals.Clear();
        var origin = Transform.Position;
        var from = new Vector2(origin.X, origin.Y);
        for (var i = 0; i < balls.Count; i++)
        {
            var body = balls[i];
            // A destroyed body has no place to aim at, so it leaves before the ray is cast.
            if (UseIbstacleDetection && Exists(body) && IsSheltered(body, from))
                continue;
            Blow(body, from);
        }
        foreach (var body in removals)
            balls.Remove(body);
    }

    /// <summary>
    /// The push on a body <paramref name="distance"/> from the origin, in the order the zone has always computed it,
    /// in 32-bit floats: up × power × step time ÷ (1 ÷ (height ÷ distance)).
    /// </summary>
    internal static Vector3 Push(Vector3 up, float power, float stepTime, float height, float distance)
    {
        if (!(distance > 0f))
            distance = MinimumDistance;
        return up * power * stepTime / (1f / (height / distance));
    }

    private bool IsSheltered(RigidBody2D body, Vector2 from)
    {
        var target = TargetOf(body);
        var hit = physics.Raycast(from, target - from, height, ObstacleDetectionMask);
        if (hit.Collider is not { } obstacle || obstacle.SceneObject == body.SceneObject)
            return false;
        World.Log.Info(obstacle.SceneObject.Name);
        return true;
    }

    private Vector2 TargetOf(RigidBody2D body)
    {
        var point = ObstacleDetectionMode == DetectionMode.Center && body.GetComponent<Renderer>() is { } renderer
            ? renderer.Bounds.Center
            : body.Transform.Position;
        return new Vector2(point.X, point.Y);
    }

    private void Blow(RigidBody2D body, Vector2 from)
    {
        if (!Exists(body))
        {
            removals.Add(body);
            return;
        }
        var distance = Vector2.Distance(body.Position, from);
        var push = Push(Transform.Up, power, Time.FixedDeltaTime, height, distance);
        body.AddForce(new Vector2(push.X, push.Y), use_impulse ? ForceMode2D.Impulse : ForceMode2D.Force);
    }

    /// <summary>A size out of its range would turn the push around or make it vanish; the level gets the nearest size it allows.</summary>
    private float InRange(string field, float value, float minimum, float maximum)
    {
        if (value >= minimum && value <= maximum)
            return value;
        var allowed = float.IsNaN(value) ? minimum : Math.Clamp(value, minimum, maximum);
        World.Log.Warning($"Wind on '{SceneObject.Name}': {field} {value} is outside {minimum} to {maximum}; using {allowed}.");
        return allowed;
    }

    /// <summary>
    /// Authoring: shapes the trigger box to the zone, <see cref="width"/> wide and reaching <see cref="height"/> from
    /// the origin along the up axis. The game never calls it; a level keeps the box it was authored with.
    /// </summary>
    private void Render()
    {
        col = GetComponent<BoxCollider2D>();
        if (col is null)
            return;
        col.Size = new Vector2(width, height);
        col.Offset = new Vector2(0f, height * 0.5f);
    }
}
