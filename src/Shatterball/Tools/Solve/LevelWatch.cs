using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Solve;

/// <summary>
/// Watches a level frame by frame for the moment from which nothing in it can change any more, so that the solver
/// ends a try neither before a late break nor long after the last one. The balls' and bottles' own rest flags do
/// not tell: a fired ball counts as stopped for good 2 s after its first slow step and 0.5 s after it leaves the
/// view, however it goes on moving, and a bottle at rest on a box says nothing of the box's animation that is about
/// to slide it away. The level is quiet when every dynamic body has stayed in place, or swings steadily within what
/// it swept before (a hanging bottle, a ball bobbing in an updraft: what such a body has not hit in a whole swing it
/// never will), or has fallen below the view, whence nothing brings it back; when no animation of the level is still
/// playing or about to change state; and when the last bottle has not just broken (the level completes 1.5 s after
/// that). A turning rotor counts only where it can reach a body: one near its arms must stay in place for the time
/// the rotor takes to sweep its whole disk.
/// </summary>
public sealed class LevelWatch
{
    /// <summary>How long a body must stay in place: longer than any pause a falling, rolling or bouncing body makes.</summary>
    public const int StillFrames = 60;

    /// <summary>
    /// World units a body's centre of mass may drift or jiggle in <see cref="StillFrames"/> and still count as in
    /// place: a ball that crawls along a plank slower than this takes longer to get anywhere than a shot is watched.
    /// (Its centre of mass, not its origin: a bottle that starts to tip turns about the corner of its base.)
    /// </summary>
    private const float StillDistance = 0.1f;

    /// <summary>
    /// Frames of each window over which a swinging or bobbing body is followed: longer than a hanging bottle's swing
    /// (about 2.8 s on its rope) or a ball's bob in an updraft.
    /// </summary>
    public const int SteadyFrames = 240;

    /// <summary>
    /// The widest a body's path may be, across, and still count as a steady swing: a bottle that swings in less has
    /// no speed to break on anything, and a ball that flew across the level in one window is not swinging in the next.
    /// </summary>
    private const float SteadySize = 2f;

    /// <summary>
    /// A body whose colliders are all this far below the view's bottom edge is gone: nothing in a level pushes back
    /// up from there, and a bottle has left the view, and broken, before that.
    /// </summary>
    private const float FallenMargin = 1f;

    private readonly LevelPlay play;
    private readonly Scene scene;
    private readonly List<WatchedBody> bodies = [];
    private readonly HashSet<RigidBody2D> known = [];
    private readonly List<AnimationController> animations = [];
    private readonly List<RotorSweep> rotors = [];
    private readonly float fallenBelow;

    /// <summary>Starts watching <paramref name="play"/>, whose level has arrived, from the frame last stepped.</summary>
    public LevelWatch(LevelPlay play)
    {
        this.play = play;
        var level = play.Level ?? throw new InvalidOperationException("The level has not arrived yet.");
        scene = level.SceneObject.Scene;
        var view = (Camera.MainIn(play.World) ?? throw new InvalidOperationException("The game has no main camera.")).View;
        fallenBelow = view.Center.Y - view.HalfHeight - FallenMargin;
        foreach (var rotor in play.World.FindAll<Rotor>())
        {
            if (rotor.SceneObject.Scene == scene && RotorSweep.Of(rotor) is { } sweep)
                rotors.Add(sweep);
        }
        foreach (var animation in play.World.FindAll<AnimationController>())
        {
            if (animation.SceneObject.Scene == scene)
                animations.Add(animation);
        }
        foreach (var body in play.World.FindAll<RigidBody2D>())
        {
            if (body.SceneObject.Scene == scene)
                Add(body);
        }
    }

    /// <summary>True when nothing in the level can change any more, as of the last frame observed.</summary>
    public bool IsQuiet { get; private set; }

    /// <summary>
    /// Quiet, with every body at a standstill and no rotor turning: a shot plays the same whenever it is fired from
    /// here on.
    /// </summary>
    public bool IsAtRest { get; private set; }

    /// <summary>Every bottle has broken, and the level completes 1.5 s after the last break.</summary>
    public bool IsCompleting => play.Bottles.Count > 0 && play.BottlesLeft == 0;

    /// <summary>Takes note of the frame just stepped.</summary>
    public void Observe()
    {
        foreach (var ball in play.Cannon.bullets)
        {
            if (ball.GetComponent<RigidBody2D>() is { } body)
                Add(body);
        }
        var quiet = !IsCompleting;
        var swinging = false;
        foreach (var body in bodies)
        {
            quiet &= body.Observe(this);
            swinging |= body.Swinging;
        }
        foreach (var animation in animations)
            quiet = quiet && !IsPlaying(animation);
        IsQuiet = quiet;
        IsAtRest = quiet && !swinging && rotors.Count == 0;
    }

    private void Add(RigidBody2D body)
    {
        if (known.Add(body))
            bodies.Add(new WatchedBody(body, ReachOf(body.SceneObject)));
    }

    /// <summary>
    /// Frames a body at <paramref name="position"/>, reaching <paramref name="reach"/> around it, must stay in place:
    /// <see cref="StillFrames"/>, or a rotor's sweep where one can reach it.
    /// </summary>
    private int FramesToStay(Vector2 position, float reach)
    {
        var frames = StillFrames;
        foreach (var rotor in rotors)
        {
            if (Vector2.Distance(position, rotor.Centre) < rotor.Reach + reach)
                frames = Math.Max(frames, rotor.SweepFrames);
        }
        return frames;
    }

    /// <summary>The animation plays a clip that has not ended, or is about to change state by a trigger or its exit time.</summary>
    private static bool IsPlaying(AnimationController animation)
    {
        if (!animation.IsActiveAndEnabled || animation.Controller is not { } asset || animation.CurrentState is not { } name)
            return false;
        var current = asset.StateIndex(name);
        var state = asset.States[current];
        var rate = animation.Speed * state.Speed * (state.SpeedParameter >= 0 ? animation.GetFloat(asset.FloatNames[state.SpeedParameter]) : 1f);
        // A looping clip (a belt's rollers, a fan's blades) moves nothing that can break a bottle by itself.
        if (!state.Clip.Loop && rate != 0f && MathF.Abs(animation.StateTime) < state.Clip.Length)
            return true;
        foreach (var transition in asset.Transitions)
        {
            var leaves = transition.From == AnimationTransition.AnyState ? transition.To != current || transition.Trigger >= 0 : transition.From == current;
            if (!leaves)
                continue;
            if (transition.Trigger >= 0 ? animation.IsTriggerSet(asset.Triggers[transition.Trigger]) : transition.ExitTime is not null)
                return true;
        }
        return false;
    }

    /// <summary>How far the solid colliders on <paramref name="obj"/> itself reach from its position, in world units.</summary>
    private static float ReachOf(SceneObject obj)
    {
        var scale = obj.Transform.LossyScale;
        var scaleXY = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var reach = 0f;
        foreach (var component in obj.Components)
        {
            if (component is not Collider2D { IsTrigger: false } collider)
                continue;
            reach = Math.Max(reach, collider switch
            {
                BoxCollider2D box => ((Vector2.Abs(box.Offset) + box.Size * 0.5f) * scaleXY).Length(),
                CircleCollider2D circle => (circle.Offset * scaleXY).Length() + circle.Radius * Math.Max(scaleXY.X, scaleXY.Y),
                PolygonCollider2D polygon => Farthest(polygon.Offset, polygon.Points, scaleXY),
                EdgeCollider2D edge => Farthest(edge.Offset, edge.Points, scaleXY),
                _ => 0f,
            });
        }
        return reach;
    }

    private static float Farthest(Vector2 offset, Vector2[] points, Vector2 scale)
    {
        var farthest = 0f;
        foreach (var point in points)
            farthest = Math.Max(farthest, ((offset + point) * scale).Length());
        return farthest;
    }

    /// <summary>
    /// Whether a solid collider is enabled on <paramref name="obj"/> or below it, short of objects with bodies of
    /// their own. (Not whether the physics has attached it yet: a ball fired in a frame without a physics step has
    /// its collider still waiting.)
    /// </summary>
    private static bool Collides(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (component is Collider2D { IsTrigger: false } collider && collider.IsActiveAndEnabled)
                return true;
        }
        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.GetComponent<RigidBody2D>() is null && Collides(child.SceneObject))
                return true;
        }
        return false;
    }

    /// <summary>
    /// One dynamic body: where its centre of mass last settled, and since when; and the boxes its centre of mass
    /// covered in this window and the one before.
    /// </summary>
    private sealed class WatchedBody(RigidBody2D body, float reach)
    {
        private Vector2 place = new(float.NaN);
        private int framesInPlace;
        private int framesToStay;
        private Bounds window;
        private Bounds? previousWindow;
        private int windowFrames;
        private int windowLength;
        private bool steady;

        /// <summary>The body counted as at rest in the last frame only because it swings steadily.</summary>
        public bool Swinging { get; private set; }

        /// <summary>Follows the body over one frame; true when it can no longer change anything.</summary>
        public bool Observe(LevelWatch watch)
        {
            Swinging = false;
            // A broken bottle keeps its body but collides with nothing; the cannon's template is never simulated.
            if (!Component.Exists(body) || !body.IsActiveAndEnabled || !body.Simulated || body.BodyType != RigidBodyType2D.Dynamic || !Collides(body.SceneObject))
                return true;
            if (body.Position.Y + reach < watch.fallenBelow)
                return true;
            var centre = body.WorldCenterOfMass;
            var swings = Swings(watch, centre);
            var still = false;
            if (float.IsNaN(place.X) || Vector2.Distance(centre, place) > StillDistance)
            {
                place = centre;
                framesInPlace = 0;
                framesToStay = watch.FramesToStay(body.Position, reach);
            }
            else
                still = ++framesInPlace >= framesToStay;
            Swinging = swings && !still;
            return still || swings;
        }

        /// <summary>Follows the window; true while the last whole window stayed small and inside the one before.</summary>
        private bool Swings(LevelWatch watch, Vector2 centre)
        {
            var point = new Vector3(centre, 0f);
            if (windowFrames == 0)
            {
                window = new Bounds(point, Vector3.Zero);
                windowLength = Math.Max(SteadyFrames, watch.FramesToStay(body.Position, reach + SteadySize));
            }
            else
                window = window.Encapsulate(point);
            if (++windowFrames < windowLength)
                return steady;
            steady = previousWindow is { } before && IsSmall(before) && IsSmall(window) &&
                Expanded(before).Contains(window.Min) && Expanded(before).Contains(window.Max);
            previousWindow = window;
            windowFrames = 0;
            return steady;
        }

        private static bool IsSmall(Bounds box) => box.Size.X <= SteadySize && box.Size.Y <= SteadySize;

        private static Bounds Expanded(Bounds box) => new(box.Center, box.Extents + new Vector3(StillDistance, StillDistance, 0f));
    }

    /// <summary>The disk a rotor's arms sweep, and how long one sweep of all of it takes.</summary>
    private sealed record RotorSweep(Vector2 Centre, float Reach, int SweepFrames)
    {
        public static RotorSweep? Of(Rotor rotor)
        {
            var degreesPerSecond = MathF.Abs(rotor.m_EulerAngleVelocity.Z);
            if (degreesPerSecond <= 0f)
                return null;
            var centre = rotor.Transform.Position;
            // Bars and hubs centred on the axle, like every shipped rotor, cover the disk in half a turn.
            var turn = IsPointSymmetric(rotor.SceneObject) ? 180f : 360f;
            return new RotorSweep(new Vector2(centre.X, centre.Y), ReachOf(rotor.SceneObject), (int)MathF.Ceiling(turn / degreesPerSecond / LevelPlay.FrameSeconds));
        }

        private static bool IsPointSymmetric(SceneObject obj)
        {
            foreach (var component in obj.Components)
            {
                if (component is Collider2D { IsTrigger: false } collider && (collider is not (BoxCollider2D or CircleCollider2D) || collider.Offset != Vector2.Zero))
                    return false;
            }
            return true;
        }
    }
}
