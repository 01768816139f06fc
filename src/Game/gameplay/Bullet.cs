using System.Collections;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;

/// <summary>
/// A cannonball fired by the cannon. Physics moves it; it only decides when it has stopped, which the level needs
/// before it can declare a failure: 2 s after the first physics step at or below <see cref="minimalVelocity"/>, or
/// when it has left the camera's view through a side or the bottom and is still gone 0.5 s later. A ball above the
/// view's top, within its sides, is a lob on its way down onto the bottles, not gone. A fired ball that has stopped
/// stays so.
/// </summary>
public class Bullet : Component
{
    /// <summary>The tag of every cannonball object: stars and jump pads recognise balls by it.</summary>
    public const string BulletTag = "Bullet";

    private static readonly WaitForSeconds SlowCheckWait = new(2f);
    private static readonly WaitForSeconds OutOfViewCheckWait = new(0.5f);

    [NonSerialized] public RigidBody2D? physics;

    [NonSerialized] public Renderer? Renderer;

    /// <summary>The last sampled speed.</summary>
    [NonSerialized] public float velocityFactor;

    [NonSerialized] public Routine? CheckRoutine;

    [NonSerialized] public Routine? CheckVisibleRoutine;

    /// <summary>Speed at or below which the ball may count as stopped; set on the ball template or on the ball in the level.</summary>
    public float minimalVelocity;

    [NonSerialized] public bool isStopped;

    protected override void Start()
    {
        physics = GetComponent<RigidBody2D>();
        Renderer = GetComponent<Renderer>();
        if (physics is null)
            World.Log.Warning($"{GetType().Name} on '{SceneObject.Name}' has no {nameof(RigidBody2D)} on its object: it has no speed to sample, so only leaving the view can stop it.");
        if (Renderer is null)
            World.Log.Warning($"{GetType().Name} on '{SceneObject.Name}' has no renderer on its object: without bounds it never counts as out of view.");
    }

    protected override void FixedUpdate()
    {
        if (isStopped)
            return;
        if (CheckRoutine is null && physics is not null)
        {
            velocityFactor = physics.Velocity.Length();
            if (velocityFactor > minimalVelocity)
                isStopped = false;
            else
                CheckRoutine = StartRoutine(CheckVelocity());
        }
        if (!isStopped && CheckVisibleRoutine is null && IsGone())
            CheckVisibleRoutine = StartRoutine(CheckVisible());
    }

    /// <summary>True when the renderer's bounds meet the main camera's view; a ball without a renderer or camera counts as seen.</summary>
    public bool IsVisible() =>
        Renderer is null || Camera.MainIn(World) is not { } camera || camera.IsVisible(Renderer.Bounds);

    /// <summary>
    /// Out of the view through a side or the bottom. Above the top, within the sides, a ball still falls back into
    /// play; counting it gone there failed levels whose last shot was a high lob still on its way.
    /// </summary>
    public bool IsGone()
    {
        if (IsVisible())
            return false;
        var camera = Camera.MainIn(World)!;
        var view = camera.View;
        var bounds = Renderer!.Bounds;
        var aboveTheTop = bounds.Min.Y > view.Center.Y + view.HalfHeight;
        var withinTheSides = bounds.Max.X >= view.Center.X - view.HalfWidth && bounds.Min.X <= view.Center.X + view.HalfWidth;
        return !(aboveTheTop && withinTheSides);
    }

    /// <summary>
    /// The slow-speed check. The handle stays set when it ends with the ball stopped, so no new check starts;
    /// a fired ball is not sampled while a check waits, so it always ends stopped.
    /// </summary>
    protected IEnumerator CheckVelocity()
    {
        yield return SlowCheckWait;
        if (velocityFactor <= minimalVelocity)
            isStopped = true;
        else
        {
            isStopped = false;
            CheckRoutine = null;
        }
    }

    /// <summary>The out-of-view check: still out of view after the wait stops the ball; back in view, a later check may start.</summary>
    protected IEnumerator CheckVisible()
    {
        yield return OutOfViewCheckWait;
        if (!IsGone())
            CheckVisibleRoutine = null;
        else
            isStopped = true;
    }
}
