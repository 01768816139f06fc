/*
 * Drops and rolls bodies through a PhysicsScene and checks which contacts are reported, to whom,
 * and when. Each test builds its objects, attaches PhysicsJournal components where it wants to
 * listen, steps the world until something lands, and then reads the journals. The tests rely on
 * contacts being handed out after the physics step, with the relative velocity taken before the
 * collision was solved. Positions are chosen around a ground whose top face lies at y = 0 and
 * balls of radius 0.25, so a ball touches down when its centre reaches 0.25.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public class ContactTests
{
    /// <summary>
    /// The scenes in this class are built without a gravity argument, so this must equal the
    /// default of PhysicsWorld2D, or the expected speeds drift from the simulated ones.
    /// </summary>
    private const float Gravity = 9.81f;

    // The reported speed is the ball's speed at the end of the step in which it reached the ground, which can
    // differ from the continuous-time speed by up to one step's worth of gravity.
    private const float OneStepOfGravity = Gravity * Time.FixedDeltaTime;

    /// <summary>
    /// Energy conservation gives the expected speed, sqrt(2 · g · height): about 3.13 for a fall of
    /// 0.5 and 12.53 for a fall of 8. The tolerance is the same for each height, because the error
    /// comes from landing between two steps and not from the length of the fall.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(8f)]
    public void A_dropped_ball_meets_the_ground_at_the_speed_of_its_fall(float height)
    {
        var scene = new PhysicsScene();
        var ground = scene.Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var groundJournal = ground.SceneObject.AddComponent<PhysicsJournal>();
        // The radius is added to the height so that the lowest point of the ball, not its centre,
        // starts at that height above the ground.
        var ball = scene.Ball("ball", new Vector2(0f, height + 0.25f));
        var ballJournal = ball.SceneObject.AddComponent<PhysicsJournal>();

        scene.StepUntil(() => ballJournal.Contacts.Count > 0);

        var expected = MathF.Sqrt(2f * Gravity * height);
        var seenByBall = Assert.Single(ballJournal.Contacts);
        Assert.Same(ball, seenByBall.Collider);
        Assert.Same(ground, seenByBall.OtherCollider);
        Assert.Equal(0f, seenByBall.RelativeVelocity.X, 3);
        // Positive although the ball moves down: the relative velocity is the other collider's
        // minus the receiver's own, here 0 − (−v). The ground's report below therefore has the
        // opposite sign.
        Assert.InRange(seenByBall.RelativeVelocity.Y, expected - OneStepOfGravity, expected + OneStepOfGravity);
        // The normal points from the other collider towards the receiver, so it is up for the ball
        // and down for the ground.
        Assert.Equal(new Vector2(0f, 1f), seenByBall.Normal);

        var seenByGround = Assert.Single(groundJournal.Contacts);
        Assert.Same(ground, seenByGround.Collider);
        Assert.Same(ball, seenByGround.OtherCollider);
        Assert.Equal(-seenByBall.RelativeVelocity, seenByGround.RelativeVelocity);
        Assert.Equal(new Vector2(0f, -1f), seenByGround.Normal);

        // The solver has stopped the ball by now: the reported speed was taken before it ran.
        Assert.True(MathF.Abs(PhysicsScene.BodyOf(ball).Velocity.Y) < expected / 2f);
    }

    /// <summary>
    /// The ball starts with a gap of 0.25 and lands after about a quarter of a second. The rest of
    /// the 150 steps it lies on the ground, where a contact that persists must not be reported
    /// again.
    /// </summary>
    [Fact]
    public void A_resting_ball_reports_its_contact_once()
    {
        var scene = new PhysicsScene();
        scene.Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var ball = scene.Ball("ball", new Vector2(0f, 0.5f));
        var journal = ball.SceneObject.AddComponent<PhysicsJournal>();

        scene.Steps(150);

        Assert.Single(journal.Contacts);
    }

    /// <summary>
    /// The inner points at x = −2 and x = 2 split the line into three segments. The ball crosses
    /// both joints on its way from −5 to 4, and passing from one segment to the next must not count
    /// as a new contact, since the collider stays the same.
    /// </summary>
    [Fact]
    public void A_ball_rolling_along_a_jointed_line_touches_it_once()
    {
        var scene = new PhysicsScene();
        var line = scene.Object("line", Vector2.Zero).AddComponent<EdgeCollider2D>();
        line.Points = [new(-6f, 0f), new(-2f, 0f), new(2f, 0f), new(6f, 0f)];
        var ball = scene.Ball("ball", new Vector2(-5f, 0.3f));
        var journal = ball.SceneObject.AddComponent<PhysicsJournal>();
        // Lets the ball close its gap of 0.05 and settle before it is pushed. The assignment that
        // follows replaces the whole velocity, so what is left of the fall is dropped too.
        scene.Steps(5);
        PhysicsScene.BodyOf(ball).Velocity = new Vector2(6f, 0f);

        scene.StepUntil(() => ball.Transform.Position.X > 4f);

        Assert.Single(journal.Contacts);
    }

    /// <summary>
    /// The crate has the rigid body but no collider of its own, and the lid has the collider but no
    /// body. One landing must reach the journals of both objects once, and the crate's report must
    /// still name the lid's collider as the one that was hit.
    /// </summary>
    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_its_rigid_body()
    {
        var scene = new PhysicsScene();
        scene.Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var crate = scene.Object("crate", new Vector2(0f, 2f));
        crate.AddComponent<RigidBody2D>();
        var crateJournal = crate.AddComponent<PhysicsJournal>();
        var lid = scene.Object("lid", new Vector2(0f, 1.8f), parent: crate.Transform);
        lid.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.4f);
        var lidJournal = lid.AddComponent<PhysicsJournal>();

        scene.StepUntil(() => crateJournal.Contacts.Count > 0);

        Assert.Same(lid.GetComponent<BoxCollider2D>(), Assert.Single(crateJournal.Contacts).Collider);
        Assert.Single(lidJournal.Contacts);
        Assert.Same(crate.GetComponent<RigidBody2D>(), crateJournal.Contacts[0].RigidBody);
    }

    /// <summary>
    /// Disabling a collider from inside its own contact callback is the change under test. It works
    /// only if the callback runs when the solver is no longer using the collider.
    /// </summary>
    [Fact]
    public void Contacts_arrive_after_the_step_so_a_handler_may_change_the_world()
    {
        var scene = new PhysicsScene();
        var ground = scene.Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var ball = scene.Ball("ball", new Vector2(0f, 1f));
        var journal = ball.SceneObject.AddComponent<PhysicsJournal>();
        journal.OnContact = contact => contact.OtherCollider.Enabled = false;

        scene.StepUntil(() => journal.Contacts.Count > 0);
        // Fifty steps of free fall take the ball roughly 5 units down, far past the −1 checked
        // below. Had the ground stayed solid, the ball would rest at 0.25.
        scene.Steps(50);

        // The scene's log receives messages of each level, so it must stay empty for the change to
        // count as accepted without complaint.
        Assert.Empty(scene.Log);
        Assert.False(ground.Enabled);
        Assert.True(ball.Transform.Position.Y < -1f, "with the ground switched off the ball falls through");
    }

    [Fact]
    public void Handlers_on_inactive_objects_and_disabled_handlers_hear_nothing()
    {
        var scene = new PhysicsScene();
        var ground = scene.Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var switchedOff = ground.SceneObject.AddComponent<PhysicsJournal>();
        // Disabled before anything lands, while its object stays active and a second journal on
        // that object keeps listening. This separates a disabled handler from an inactive object.
        switchedOff.Enabled = false;
        var left = scene.Ball("left", new Vector2(-2f, 1f));
        var right = scene.Ball("right", new Vector2(2f, 1f));
        var leftJournal = left.SceneObject.AddComponent<PhysicsJournal>();
        var rightJournal = right.SceneObject.AddComponent<PhysicsJournal>();
        // Both balls land in the same step; whichever is heard first switches the other off before its turn.
        var groundJournal = ground.SceneObject.AddComponent<PhysicsJournal>();
        // The first contact heard switches off the ball that is not part of it. The second contact
        // then belongs to an inactive ball: the ground still hears it, which gives 2, but that
        // ball does not, which leaves 1 for the two balls together.
        groundJournal.OnContact = contact => (contact.OtherCollider == left ? right : left).SceneObject.SetActive(false);

        scene.StepUntil(() => groundJournal.Contacts.Count > 0);

        Assert.Equal(2, groundJournal.Contacts.Count);
        Assert.Equal(1, leftJournal.Contacts.Count + rightJournal.Contacts.Count);
        Assert.Empty(switchedOff.Contacts);
    }

    [Fact]
    public void A_destroyed_object_begins_no_contacts_and_rays_pass_it_before_it_is_gone()
    {
        var scene = new PhysicsScene();
        var ground = scene.Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var journal = ground.SceneObject.AddComponent<PhysicsJournal>();
        // The ball has to fall 0.15 to be destroyed and 0.35 to touch the ground, roughly 9 and 13
        // fixed steps. Both fit into the single frame below, so a destroyed ball that still
        // collided would show up in the ground's journal.
        var ball = scene.Ball("ball", new Vector2(0f, 0.6f));
        ball.SceneObject.AddComponent<DestroyBelow>().Height = 0.45f;

        // One frame of many physics steps: the ball is destroyed in one of them and torn down only at the frame's end.
        scene.World.Step(0.33f);

        Assert.True(ball.SceneObject.IsDestroyed);
        Assert.Empty(journal.Contacts);

        var crate = scene.Box("crate", new Vector2(3f, 2f), Vector2.One);
        // Destroyed outside a step, with no step before the ray is cast. The crate spans x = 2.5
        // to 3.5 at the height of the ray, so it would be hit if queries still saw it.
        scene.World.Destroy(crate.SceneObject);
        Assert.False(scene.Physics.Raycast(new Vector2(0f, 2f), Vector2.UnitX, 10f, LayerMask.Everything).Hit);
    }

    /// <summary>Destroys its object in the physics step in which it first comes below a height.</summary>
    private sealed class DestroyBelow : Component
    {
        public float Height;

        /// <summary>
        /// Runs once per fixed step, so it can act in the middle of a long frame instead of only at
        /// its end.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            if (Transform.Position.Y < Height)
                World.Destroy(SceneObject);
        }
    }
}
