using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Services;
using Runtime.Gameplay.Controllers;

/// <summary>
/// A glass bottle, the target of a level. It breaks once: on any contact whose squared relative speed exceeds
/// <see cref="bottleCrashTolerance"/> (a ball, another bottle, the floor it falls on), or when it leaves the
/// camera's view. Breaking hides the intact bottle, scatters the shards of <see cref="Broken"/>, plays
/// <see cref="CrushParticles"/> and tells the level through <see cref="OnCrush"/>; each shard is switched off once
/// it has fallen out of the view for good. It also reports whether it has come to rest, which the level waits for
/// before it declares a failure.
/// </summary>
public class BottleController : Component, IContactHandler
{
    /// <summary>Speed at or below which a bottle may count as at rest; fixed, not a setting.</summary>
    private const float RestSpeed = 0.5f;

    /// <summary>Shards get the contact's velocity scaled down by this, so glass scatters instead of shooting off.</summary>
    private const float ShardPushDivisor = 40f;

    /// <summary>Of the frame in which the bottle broke, how much passes between the shatter and the crush.</summary>
    private const float CrushDelayFrames = 0.2f;

    private const float ParticleLifetimeSeconds = 2f;

    private static readonly WaitForSeconds RestCheckWait = new(2f);
    private static readonly WaitForSeconds LimitedRestWait = new(3f);

    /// <summary>The broken bottle: its children are the shards, each on a 3D rigid body; inactive until the bottle is crushed.</summary>
    public SceneObject? Broken;

    /// <summary>Invoked once, when the bottle breaks.</summary>
    [NonSerialized] public Action? OnCrush;

    /// <summary>The burst shown when the bottle is crushed; inactive until then.</summary>
    public SceneObject? CrushParticles;

    [NonSerialized] public bool isBroken;

    [NonSerialized] public LevelController? levelController;

    /// <summary>Squared relative contact speed above which the bottle breaks; the level's global setting replaces it.</summary>
    public float bottleCrashTolerance = 5f;

    private Renderer? _renderer;
    private RigidBody2D? rb;
    private Routine? CheckRoutine;
    private bool checkOnUpdate = true;
    private Contact2D lastCollision;

    /// <summary>The bottle counts as at rest; the level waits for the standing bottles before it declares a failure.</summary>
    [NonSerialized] public bool isStopped;

    private float velocityFactor;
    private Routine? watchRoutine;

    // The shards of Broken, taken before any of them leaves it; kept so a break allocates no list.
    private readonly List<Transform> shards = new();

    private readonly FallingShards fallingShards = new();

    public void Init(LevelController levelController)
    {
        this.levelController = levelController;
        bottleCrashTolerance = levelController.gameManager.GameSettings.BottleCrashTolerance;
    }

    protected override void Awake()
    {
        rb = GetComponent<RigidBody2D>();
        // The bottle's picture, not the rope a hanging bottle also draws: it is what vanishes and what leaves the view.
        _renderer = GetComponent<SpriteRenderer>() ?? GetComponent<Renderer>();
        if (rb is null)
            World.Log.Warning($"BottleController on '{SceneObject.Name}' has no {nameof(RigidBody2D)} on its object: it has no speed to sample, so it never reports rest by itself.");
        if (_renderer is null)
            World.Log.Warning($"BottleController on '{SceneObject.Name}' has no renderer on its object: without bounds it never counts as out of view.");
    }

    public void OnContactBegan(Contact2D contact)
    {
        if (isBroken)
            return;
        var relativeVelocity = contact.RelativeVelocity;
        if (!(relativeVelocity.LengthSquared() > bottleCrashTolerance))
            return;
        lastCollision = contact;

        shards.Clear();
        if (Broken is { IsDestroyed: false } broken)
        {
            for (var i = 0; i < broken.Transform.ChildCount; i++)
                shards.Add(broken.Transform.GetChild(i));
        }
        if (_renderer is not null)
            _renderer.Enabled = false;
        // Down or sideways, never up: glass falls out of the bottle, it does not jump out of it.
        var rv = lastCollision.RelativeVelocity;
        var push = new Vector3(rv.X / ShardPushDivisor, -MathF.Abs(rv.Y) / ShardPushDivisor, 0f);
        foreach (var shard in shards)
        {
            shard.SetParent(null);
            if (shard.SceneObject.GetComponent<RigidBody3D>() is { } body)
            {
                body.AddForce(push, ForceMode3D.Impulse);
                body.AddTorque(push, ForceMode3D.Impulse);
            }
            fallingShards.Add(shard);
        }
        shards.Clear();
        StartRoutine(Awaitor());
    }

    protected override void FixedUpdate()
    {
        if (!checkOnUpdate || rb is null)
            return;
        velocityFactor = rb.Velocity.Length();
        if (velocityFactor <= RestSpeed)
        {
            CheckRoutine ??= StartRoutine(CheckVelocity());
        }
        else
        {
            isStopped = false;
            if (CheckRoutine is not null)
            {
                StopRoutine(CheckRoutine);
                CheckRoutine = null;
            }
        }
    }

    protected override void Update()
    {
        if (!IsVisible() && !isBroken)
            Crush();
        if (fallingShards.Count > 0 && Camera.MainIn(World) is { } camera)
            fallingShards.SwitchOffThoseGoneForGood(camera, World.Require<PhysicsWorld3D>().Gravity);
    }

    public void Crush()
    {
        if (isBroken)
            return;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D collider)
                collider.Enabled = false;
        }
        if (Broken is { IsDestroyed: false } broken)
        {
            broken.SetActive(true);
            // Shards that no contact scattered fall from inside Broken.
            for (var i = 0; i < broken.Transform.ChildCount; i++)
                fallingShards.Add(broken.Transform.GetChild(i));
        }
        if (CrushParticles is { IsDestroyed: false } particles)
        {
            particles.Transform.SetParent(null);
            particles.SetActive(true);
            World.Destroy(particles, ParticleLifetimeSeconds);
        }
        if (GetComponent<RopeConnection>() is { } rope)
            rope.Enabled = false;
        if (Transform.Parent is { } parent)
        {
            Transform.SetParent(null);
            World.Destroy(parent.SceneObject);
        }
        isBroken = true;
        OnCrush?.Invoke();
    }

    /// <summary>For an event wired in the level: from now on the bottle counts as at rest 3 s later, moving or not.</summary>
    public void CheckVelocityLimitedTime()
    {
        checkOnUpdate = false;
        if (CheckRoutine is not null)
        {
            StopRoutine(CheckRoutine);
            CheckRoutine = null;
        }
        watchRoutine ??= StartRoutine(Watch());
    }

    /// <summary>True when the renderer's bounds meet the main camera's view; a bottle without a renderer or camera counts as seen.</summary>
    public bool IsVisible() =>
        _renderer is null || Camera.MainIn(World) is not { } camera || camera.IsVisible(_renderer.Bounds);

    private IEnumerator CheckVelocity()
    {
        yield return RestCheckWait;
        if (velocityFactor <= RestSpeed)
            isStopped = true;
        else
        {
            isStopped = false;
            CheckRoutine = null;
        }
    }

    private IEnumerator Awaitor()
    {
        yield return new WaitForSeconds(World.Time.DeltaTime * CrushDelayFrames);
        Crush();
    }

    private IEnumerator Watch()
    {
        yield return LimitedRestWait;
        isStopped = true;
    }
}
