/*
 * Steps a small 2D physics scene and checks how a rigid body answers gravity, pushes, moved
 * transforms, layers and shapes that cannot be built. Each test makes its own PhysicsScene, so
 * nothing carries over from one to the next. It sets up objects, advances a counted number of
 * fixed steps, then compares velocities, positions, journals or ray hits with values worked out by
 * hand. Fifty steps make one second, so a constant speed equals the distance covered in a
 * fifty-step run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public class RigidBody2DTests
{
    /// <summary>
    /// Scale 0 must leave the ball hanging at y = 10, while scale 2 must double both speed and
    /// drop: -19.62 units a second, ending near y = -0.006.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_sets_how_fast_a_body_falls(float gravityScale)
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball("ball", new Vector2(0f, 10f));
        var body = PhysicsScene.BodyOf(ball);
        body.GravityScale = gravityScale;

        scene.Steps(50);

        // Fifty steps of semi-implicit Euler give a speed of 50·g·dt·scale after one second.
        Assert.Equal(-9.81f * gravityScale, body.Velocity.Y, 3);
        // Semi-implicit Euler moves with the already updated speed, so the drop is g·dt²·(1 + 2 +
        // … + 50) = 0.51·g, which is 1.02 times the continuous 0.5·g.
        Assert.Equal(10f - 0.5f * 9.81f * gravityScale * 1.02f, ball.Transform.Position.Y, 2);
    }

    /// <summary>
    /// An impulse changes the speed by size over mass at once (6 / 2 = 3, 6 / 0.5 = 12); a force
    /// acts for one step only, so 6 / 2 · 0.02 = 0.06.
    /// </summary>
    [Theory]
    [InlineData(ForceMode2D.Impulse, 2f, 3f)]
    [InlineData(ForceMode2D.Force, 2f, 3f * Time.FixedDeltaTime)]
    [InlineData(ForceMode2D.Impulse, 0.5f, 12f)]
    public void A_push_changes_the_velocity_by_its_size_over_the_mass(ForceMode2D mode, float mass, float expectedSpeed)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var ball = scene.Ball("ball", Vector2.Zero, mass: mass);
        var body = PhysicsScene.BodyOf(ball);
        scene.Steps(1);

        body.AddForce(new Vector2(6f, 0f), mode);
        scene.Steps(1);
        // Three steps without a push: a force kept beyond its own step would add 0.06 each time
        // and end at 0.24 instead of 0.06.
        scene.Steps(3);

        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        Assert.Equal(0f, body.AngularVelocity, 4);
    }

    [Fact]
    public void An_impulse_given_before_the_body_exists_sets_it_off()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var template = scene.Object("template", Vector2.Zero);
        // The template is inactive before it gets its components, so the clone also starts
        // inactive and the impulse reaches it before it has taken part in any step.
        template.SetActive(false);
        template.AddComponent<RigidBody2D>().Mass = 2f;
        template.AddComponent<CircleCollider2D>();

        var clone = scene.World.Clone(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        var body = clone.GetComponent<RigidBody2D>()!;
        body.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        clone.SetActive(true);
        scene.Steps(50);

        // The impulse must be held until activation and then divided by the cloned mass: 4 / 2 = 2
        // units a second, which carries the clone from x = 1 to x = 3 in one second.
        Assert.Equal(2f, body.Mass);
        Assert.Equal(2f, body.Velocity.X, 4);
        Assert.Equal(3f, clone.Transform.Position.X, 3);
    }

    [Fact]
    public void The_transform_follows_the_body_and_a_moved_transform_moves_the_body()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var ball = scene.Ball("ball", Vector2.Zero);
        var body = PhysicsScene.BodyOf(ball);
        // Without this, damping could eat into the spin, and the turn after one second would fall
        // short of the full 90 degrees.
        body.AngularDamping = 0f;
        body.Velocity = new Vector2(1f, 0f);
        body.AngularVelocity = 90f;

        scene.Steps(50);
        Assert.Equal(1f, ball.Transform.Position.X, 3);
        Assert.Equal(90f, Rotation.ZDegrees(ball.Transform.Rotation), 2);

        ball.Transform.Position = new Vector3(-5f, 2f, 0f);
        scene.Steps(1);
        // The written position is the start of the step, not its result: the body keeps its speed
        // of 1 and ends at -5 + 0.02 = -4.98.
        Assert.Equal(-5f + Time.FixedDeltaTime * body.Velocity.X, body.Position.X, 3);
        Assert.Equal(2f, body.Position.Y, 3);
    }

    /// <summary>
    /// Without continuous collision the ball's centre goes from 3.6 to 5.4 in one step and never
    /// overlaps the wall, which spans x = 4.95 to 5.05.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_a_continuous_body_is_sure_to_stop_at_a_thin_wall(bool continuous, bool passesThrough)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        scene.Box("wall", new Vector2(5f, 0f), new Vector2(0.1f, 4f));
        var ball = scene.Ball("ball", Vector2.Zero);
        var body = PhysicsScene.BodyOf(ball);
        body.ContinuousCollision = continuous;
        // 1.8 units a step: more than the ball and the wall together are wide.
        body.Velocity = new Vector2(90f, 0f);

        scene.Steps(10);

        Assert.Equal(passesThrough, ball.Transform.Position.X > 5f);
    }

    /// <summary>
    /// Gravity is on here, so an unmoved ball shows that the body was left out of the steps. The
    /// second ray follows with no step in between, so switching Simulated back on has to take
    /// effect at once.
    /// </summary>
    [Fact]
    public void A_body_that_is_not_simulated_stays_put_and_lets_rays_through()
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball("ball", new Vector2(3f, 0f));
        var body = PhysicsScene.BodyOf(ball);
        body.Simulated = false;

        scene.Steps(20);

        Assert.Equal(new Vector3(3f, 0f, 0f), ball.Transform.Position);
        Assert.False(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, LayerMask.Everything).Hit);
        body.Simulated = true;
        Assert.True(scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, LayerMask.Everything).Hit);
    }

    /// <summary>
    /// The box has an area of 4 and the child's circle one of π, so a mass derived from the shapes
    /// would not come out as 3.
    /// </summary>
    [Fact]
    public void Mass_is_the_body_mass_whatever_the_colliders_size()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var crate = scene.Object("crate", Vector2.Zero);
        var body = crate.AddComponent<RigidBody2D>();
        body.Mass = 3f;
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 1f);
        var extra = scene.Object("extra", new Vector2(0f, 1f), parent: crate.Transform);
        extra.AddComponent<CircleCollider2D>().Radius = 1f;
        scene.Steps(1);

        body.AddForce(new Vector2(0f, 3f), ForceMode2D.Impulse);

        // Read without another step: on a body that already exists an impulse shows in Velocity
        // immediately, 3 / 3 = 1.
        Assert.Equal(1f, body.Velocity.Y, 4);
        Assert.Equal(3f, body.body!.Mass, 4);
    }

    /// <summary>
    /// Adding a rigid body to a collider already in use must not end and restart its overlaps,
    /// which would put an extra exit and enter in the journal.
    /// </summary>
    [Fact]
    public void A_collider_given_a_rigid_body_moves_with_it_and_keeps_what_it_touches()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var zone = scene.Box("zone", Vector2.Zero, new Vector2(2f, 2f));
        zone.IsTrigger = true;
        var journal = zone.SceneObject.AddComponent<PhysicsJournal>();
        scene.Ball("ball", Vector2.Zero);
        scene.Steps(5);

        var body = zone.SceneObject.AddComponent<RigidBody2D>();
        body.Velocity = new Vector2(2f, 0f);
        // Twenty steps at 2 units a second move the zone by 0.8, so its left edge is at -0.2 and
        // still left of the ball's centre.
        scene.Steps(20);
        Assert.Equal(new[] { "enter ball" }, journal.Triggers);
        Assert.Same(body, zone.AttachedRigidBody);

        scene.StepUntil(() => journal.Triggers.Count > 1);
        Assert.Equal(new[] { "enter ball", "exit ball" }, journal.Triggers);
        // The exit is due when the zone's left edge, one unit behind its centre, clears the ball's
        // right side, so the centre is then just beyond 1.
        Assert.InRange(zone.Transform.Position.X, 1f, 1.5f);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        var scene = new PhysicsScene();
        var ground = scene.Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        ground.SceneObject.Layer = 3;
        var ball = scene.Ball("ball", new Vector2(0f, 1f));
        ball.SceneObject.Layer = 4;
        var other = scene.Ball("other", new Vector2(3f, 1f));
        other.SceneObject.Layer = 5;

        // Set as (3, 4) but read back below as (4, 3): the pair has no order. The ball on layer 5
        // is the control that still lands on the ground, whose top is at y = 0.
        scene.Physics.SetLayerCollision(3, 4, collide: false);
        scene.Steps(60);

        Assert.False(scene.Physics.GetLayerCollision(4, 3));
        Assert.True(ball.Transform.Position.Y < -2f, "layer 4 falls through layer 3");
        Assert.InRange(other.Transform.Position.Y, 0.2f, 0.3f);
    }

    /// <summary>
    /// Pairs the expected message with the action that builds the bad shape. In the self-crossing
    /// outline the two halves cancel in a signed area sum, so a test of that sum alone would report
    /// no area instead of the crossing.
    /// </summary>
    public static TheoryData<string, Action<PhysicsScene>> BadShapes => new()
    {
        { "BoxCollider2D on 'bad': the size (0, 1) is not a positive width and height", s => s.Box("bad", Vector2.Zero, new Vector2(0f, 1f)) },
        { "CircleCollider2D on 'bad': the radius -1 at scale 1 is not positive", s => s.Object("bad", Vector2.Zero).AddComponent<CircleCollider2D>().Radius = -1f },
        { "PolygonCollider2D on 'bad': the outline has 2 points; expected at least 3", s => s.Object("bad", Vector2.Zero).AddComponent<PolygonCollider2D>().Points = [Vector2.Zero, Vector2.One] },
        { "PolygonCollider2D on 'bad': the outline encloses no area", s => s.Object("bad", Vector2.Zero).AddComponent<PolygonCollider2D>().Points = [Vector2.Zero, Vector2.One, new(2f, 2f)] },
        { "PolygonCollider2D on 'bad': the outline crosses itself", s => s.Object("bad", Vector2.Zero).AddComponent<PolygonCollider2D>().Points = [new(-1f, -1f), new(1f, 1f), new(1f, -1f), new(-1f, 1f)] },
        { "EdgeCollider2D on 'bad': the line's points all lie on one spot", s => s.Object("bad", Vector2.Zero).AddComponent<EdgeCollider2D>().Points = [Vector2.One, Vector2.One] },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void A_shape_that_cannot_be_built_says_why_and_touches_nothing(string message, Action<PhysicsScene> build)
    {
        var scene = new PhysicsScene();
        build(scene);

        scene.Steps(1);

        // Assert.Single also fails on a second entry, so a bad shape has to be reported exactly
        // once.
        Assert.Equal($"Error: {message}; it touches nothing until that is fixed.", Assert.Single(scene.Log));
        Assert.False(scene.Physics.Raycast(new Vector2(-5f, 0.5f), Vector2.UnitX, 10f, LayerMask.Everything).Hit);
    }
}
