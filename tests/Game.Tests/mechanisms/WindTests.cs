using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;

namespace Mechanisms.Tests;

public class WindTests
{
    private const float Step = Time.FixedDeltaTime;

    private readonly MechanismWorld world = new();

    /// <summary>The push at a fraction of the zone's height from its origin, against what the law promises there.</summary>
    [Theory]
    [InlineData(1f, 1f)]       // the far end: power × step time
    [InlineData(0.5f, 2f)]     // half way: twice that
    [InlineData(0.25f, 4f)]    // a quarter of the way: four times
    public void The_push_grows_as_the_body_nears_the_origin(float fraction, float times)
    {
        const float power = 2.5f, height = 4f;
        var up = Vector3.Normalize(new Vector3(-0.6f, 0.8f, 0f));

        var push = Wind.Push(up, power, Step, height, height * fraction);

        // Exact: dividing by 1 ÷ (height ÷ distance) at these distances multiplies by a power of two.
        Assert.Equal(up * power * Step * times, push);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_body_at_the_origin_is_pushed_as_if_it_were_a_ten_thousandth_of_a_unit_away(float distance)
    {
        const float power = 1.5f, height = 3f;

        var push = Wind.Push(Vector3.UnitY, power, Step, height, distance);

        Assert.Equal(power * Step * height * 10_000f, push.Y, 0.0005f * push.Y);
        Assert.True(float.IsFinite(push.Y));
    }

    /// <summary>
    /// A body of 1 kg in a zone without gravity: the velocity one physics step adds is the push for a force (over the
    /// step) or the push itself for an impulse, along the zone's own up axis.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f)]
    [InlineData(0.25f, false, 0f)]
    [InlineData(1f, true, 0f)]
    [InlineData(0.5f, true, -30f)]
    [InlineData(0.5f, false, 40f)]
    public void A_zone_pushes_each_body_inside_it_every_physics_step(float fraction, bool impulse, float degrees)
    {
        const float power = 3f, height = 6f;
        var zone = world.Zone(Vector2.Zero, height, 2f, power, degrees, impulse);
        var up = zone.Transform.Up;
        var start = new Vector2(up.X, up.Y) * (height * fraction);
        var body = world.Ball("Ball", start);
        world.Steps(1);
        Assert.Equal([body], zone.balls);
        var before = body.Velocity;

        world.Steps(1);

        var push = up * power * Step * (1f / fraction);
        var expected = new Vector2(push.X, push.Y) * (impulse ? 1f : Step);
        var gained = body.Velocity - before;
        Assert.Equal(expected.X, gained.X, 1e-4f + 1e-4f * Math.Abs(expected.X));
        Assert.Equal(expected.Y, gained.Y, 1e-4f + 1e-4f * Math.Abs(expected.Y));
    }

    [Fact]
    public void Every_body_inside_is_pushed_and_a_body_leaves_the_list_when_it_leaves_the_zone()
    {
        var zone = world.Zone(Vector2.Zero, 4f, 1f, 1f);
        var first = world.Ball("First", new Vector2(0f, 1f));
        var second = world.Ball("Second", new Vector2(0f, 3f));
        world.Steps(1);
        Assert.Equal(new HashSet<RigidBody2D> { first, second }, zone.balls.ToHashSet());

        second.Position = new Vector2(5f, 3f);
        world.Steps(1);

        Assert.Equal([first], zone.balls);
        Assert.True(first.Velocity.Y > 0f);
    }

    /// <summary>Only a body on the collider's own object counts: one whose collider sits on a child is never blown.</summary>
    [Fact]
    public void A_collider_without_a_rigid_body_on_its_own_object_is_ignored()
    {
        var zone = world.Zone(Vector2.Zero, 4f, 1f, 1f);
        var body = world.Object("Carrier", new Vector2(0f, 2f)).AddComponent<RigidBody2D>();
        var child = world.Object("Shell", new Vector2(0f, 2f));
        child.Transform.SetParent(body.Transform);
        child.AddComponent<CircleCollider2D>().Radius = 0.25f;

        world.Steps(3);

        Assert.Empty(zone.balls);
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    /// <summary>The destroyed body sits behind an obstacle, so only a zone that drops it before casting its ray lets it go.</summary>
    [Fact]
    public void A_body_destroyed_inside_the_zone_is_not_pushed_and_leaves_the_list()
    {
        var zone = world.Zone(Vector2.Zero, 4f, 2f, 1f);
        zone.UseIbstacleDetection = true;
        zone.ObstacleDetectionMask = LayerMask.Of(MechanismWorld.ObstacleLayer).With(MechanismWorld.BallLayer);
        world.Obstacle("Shelf", new Vector2(0f, 1.5f), new Vector2(0.6f, 0.2f));
        var doomed = world.Ball("Doomed", new Vector2(0f, 3f));
        var kept = world.Ball("Kept", new Vector2(0.8f, 1f));
        world.Steps(1);
        Assert.Equal(2, zone.balls.Count);

        world.World.Destroy(doomed.SceneObject);
        world.Steps(2);
        world.Log.Clear();
        world.Steps(2);

        Assert.Equal([kept], zone.balls);
        Assert.Empty(world.Log);
    }

    [Fact]
    public void A_sheltered_body_gets_no_wind_and_the_obstacle_is_logged_at_each_step()
    {
        var zone = world.Zone(Vector2.Zero, 6f, 2f, 1f);
        zone.UseIbstacleDetection = true;
        zone.ObstacleDetectionMask = LayerMask.Of(MechanismWorld.ObstacleLayer).With(MechanismWorld.BallLayer);
        world.Obstacle("Shelf", new Vector2(0f, 2f), new Vector2(1f, 0.2f));
        var sheltered = world.Ball("Sheltered", new Vector2(0f, 4f));
        var open = world.Ball("Open", new Vector2(0.8f, 1f));
        world.Steps(1);
        world.Log.Clear();

        world.Steps(5);

        Assert.Equal(Vector2.Zero, sheltered.Velocity);
        Assert.True(open.Velocity.Y > 0f);
        Assert.Equal(Enumerable.Repeat("Shelf", 5), world.LinesAt(LogLevel.Info));
    }

    /// <summary>The same obstacle lies between the origin and the body; only the mask decides whether it shelters.</summary>
    [Theory]
    [InlineData(MechanismWorld.ObstacleLayer, false)]
    [InlineData(MechanismWorld.BallLayer, true)]
    public void The_ray_only_stops_at_layers_of_the_mask(int maskLayer, bool pushed)
    {
        var zone = world.Zone(Vector2.Zero, 6f, 2f, 1f);
        zone.UseIbstacleDetection = true;
        zone.ObstacleDetectionMask = LayerMask.Of(maskLayer);
        world.Obstacle("Shelf", new Vector2(0f, 2f), new Vector2(1f, 0.2f));
        var body = world.Ball("Ball", new Vector2(0f, 4f));
        world.Steps(1);

        world.Steps(1);

        Assert.Equal(pushed, body.Velocity.Y > 0f);
    }

    /// <summary>
    /// A body whose picture hangs up and to the right of its pivot: a small block hides the pivot from the origin
    /// but not the picture's centre, so the detection mode decides.
    /// </summary>
    [Theory]
    [InlineData(Wind.DetectionMode.Pivot, false)]
    [InlineData(Wind.DetectionMode.Center, true)]
    public void The_detection_mode_chooses_the_point_the_ray_aims_at(Wind.DetectionMode mode, bool pushed)
    {
        var zone = world.Zone(Vector2.Zero, 8f, 5f, 1f);
        zone.UseIbstacleDetection = true;
        zone.ObstacleDetectionMode = mode;
        zone.ObstacleDetectionMask = LayerMask.Of(MechanismWorld.ObstacleLayer);
        var body = world.Ball("Ball", new Vector2(1f, 3f));
        body.SceneObject.AddComponent<SpriteRenderer>().Sprite = new Sprite("tall", 192, 192, pivot: Vector2.Zero);
        world.Obstacle("Block", new Vector2(0.5f, 1.5f), new Vector2(0.3f, 0.3f));
        world.Steps(1);

        world.Steps(1);

        Assert.Equal(pushed, body.Velocity.Y > 0f);
    }

    [Fact]
    public void A_body_without_a_renderer_in_centre_mode_is_aimed_at_by_its_pivot_and_named_in_a_warning()
    {
        var zone = world.Zone(Vector2.Zero, 6f, 2f, 1f);
        zone.UseIbstacleDetection = true;
        zone.ObstacleDetectionMode = Wind.DetectionMode.Center;
        zone.ObstacleDetectionMask = LayerMask.Of(MechanismWorld.ObstacleLayer);
        world.Obstacle("Shelf", new Vector2(0f, 2f), new Vector2(1f, 0.2f));
        var body = world.Ball("Plain Ball", new Vector2(0f, 4f));

        world.Steps(3);

        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Contains(world.LinesAt(LogLevel.Warning), line => line.Contains("'Plain Ball' has no renderer"));
        Assert.Empty(world.LinesAt(LogLevel.Error));
    }

    [Fact]
    public void A_disabled_zone_keeps_its_list_and_blows_again_when_enabled()
    {
        var zone = world.Zone(Vector2.Zero, 4f, 1f, 1f);
        zone.Enabled = false;
        var body = world.Ball("Ball", new Vector2(0f, 2f));
        world.Steps(3);
        Assert.Equal([body], zone.balls);
        Assert.Equal(Vector2.Zero, body.Velocity);

        zone.Enabled = true;
        world.Steps(1);

        Assert.True(body.Velocity.Y > 0f);
    }

    /// <summary>A height of 0 would blow nothing and a negative one would suck bodies in; the zone keeps to its range and says so.</summary>
    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(-3f, 0.25f)]
    [InlineData(300f, 255f)]
    public void A_height_out_of_range_is_brought_into_it_with_a_warning(float authored, float used)
    {
        var zone = world.Zone(Vector2.Zero, 4f, 1f, 1f);
        zone.height = authored;

        world.Steps(1);

        Assert.Equal(used, zone.height);
        Assert.Contains(world.LinesAt(LogLevel.Warning), line => line.Contains("height") && line.Contains("'Zone'"));
    }
}
