using System.Numerics;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Reactive;
using Engine.Rendering;
using R3;

/// <summary>
/// A conveyor belt. While it runs it gives every 2D rigid body lying in its trigger zone the belt's velocity,
/// −forward × <see cref="speed"/> × 15 units a second, whatever the body was doing; while it is stopped it holds
/// them still. Its surface texture scrolls while it runs, and its animation follows whether it runs, at a rate and
/// in a direction taken from <see cref="speed"/>. Each activation starts or stops it.
/// </summary>
public class Conveour : ActivableObject, ITriggerHandler
{
    public const string DirectionParameter = "Direction";

    /// <summary>World units a second that one unit of <see cref="speed"/> carries a body.</summary>
    private const float VelocityPerSpeed = 15f;

    /// <summary>The speed at which the belt's animation plays at its authored rate.</summary>
    private const float AnimationSpeedPerRate = 1.6f;

    private AnimationController? animator;

    /// <summary>Belt speed; its sign gives the direction, and a negative speed carries bodies along the forward axis.</summary>
    public float speed;

    /// <summary>Whether the belt runs: false until it starts, then <see cref="DefaultValue"/>, then turned over by each activation.</summary>
    [NonSerialized] public ObservableValue<bool> isActiveReact = new(false);

    public bool DefaultValue = true;

    /// <summary>The belt surface whose texture scrolls.</summary>
    public QuadRenderer? _renderer;

    /// <summary>The bodies on the belt, in order of entry.</summary>
    [NonSerialized] public List<RigidBody2D> objects = new();

    protected override void Start()
    {
        animator = OwnComponent.Take<AnimationController>(this, "its animation stays still");
        // The subscription runs the animation update at once for the stopped belt, and again at every change, so a
        // running belt animates and a stopped one rests.
        isActiveReact.Subscribe(this, static (_, belt) => belt.UpdateAnimation()).AddTo(this);
        isActiveReact.Value = DefaultValue;
    }

    public override void Activate() => isActiveReact.Value = !isActiveReact.Value;

    public void OnTriggerEnter2D(Collider2D other)
    {
        var body = other.SceneObject.GetComponent<RigidBody2D>();
        if (body is not null && !objects.Contains(body))
            objects.Add(body);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        var body = other.SceneObject.GetComponent<RigidBody2D>();
        if (body is not null)
            objects.Remove(body);
    }

    protected override void FixedUpdate()
    {
        var velocity = Vector2.Zero;
        if (isActiveReact.Value)
        {
            var v = -Transform.Forward * speed * VelocityPerSpeed;
            velocity = new Vector2(v.X, v.Y);
        }
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            // A destroyed body reports no exit that names it, so it leaves here.
            if (!Exists(objects[i]))
                objects.RemoveAt(i);
        }
        foreach (var body in objects)
            body.Velocity = velocity;
    }

    protected override void Update()
    {
        if (!isActiveReact.Value || _renderer is null)
            return;
        var material = _renderer.Material;
        var offset = material.MainTextureOffset;
        material.SetTextureOffset(Material.MainTextureSlot, new Vector2(offset.X, offset.Y - speed * World.Time.DeltaTime));
    }

    private void UpdateAnimation()
    {
        if (animator is null)
            return;
        if (!isActiveReact.Value)
        {
            animator.Speed = 0f;
            return;
        }
        animator.Speed = MathF.Abs(speed / AnimationSpeedPerRate);
        animator.SetFloat(DirectionParameter, speed > 0f ? 1f : -1f);
    }
}
