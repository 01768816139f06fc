/*
 * Checks that trigger zones report one enter and one exit per visitor, whichever side moves and
 * however the visitor leaves. A PhysicsJournal added to an object records the events that object
 * hears, as text such as "enter ball", and the tests compare the whole list, so repeated, missing
 * or misordered events fail. Gravity is zero throughout, so objects move only by the velocity they
 * are given or by a Slide component. The Zone helper builds the differently shaped zones for the
 * crossing test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public class TriggerTests
{
    public static TheoryData<string> ZoneShapes => new() { "box", "circle", "concave outline" };

    /// <summary>
    /// The ball starts at x = -4 and passes through the zone at y = 0. Both sides must hear the
    /// pair of events, and the ball must keep its speed of 5 and record no contacts, since a
    /// trigger does not push.
    /// </summary>
    [Theory]
    [MemberData(nameof(ZoneShapes))]
    public void A_body_crossing_a_zone_enters_once_and_leaves_once(string shape)
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var zone = Zone(scene, shape, Vector2.Zero);
        var zoneJournal = zone.SceneObject.AddComponent<PhysicsJournal>();
        var ball = scene.Ball("ball", new Vector2(-4f, 0f));
        var ballJournal = ball.SceneObject.AddComponent<PhysicsJournal>();
        PhysicsScene.BodyOf(ball).Velocity = new Vector2(5f, 0f);

        scene.StepUntil(() => ball.Transform.Position.X > 4f);

        Assert.Equal(new[] { "enter ball", "exit ball" }, zoneJournal.Triggers);
        Assert.Equal(new[] { $"enter {zone.SceneObject.Name}", $"exit {zone.SceneObject.Name}" }, ballJournal.Triggers);
        Assert.Equal(5f, PhysicsScene.BodyOf(ball).Velocity.X, 3);
        Assert.Empty(ballJournal.Contacts);
    }

    /// <summary>
    /// Here the trigger is the moving side and the post has no body of its own. The journal sits on
    /// the post, so a solid, static collider must hear about the trigger passing over it.
    /// </summary>
    [Fact]
    public void A_zone_on_a_moving_body_reports_the_static_collider_it_sweeps_over()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var post = scene.Box("post", Vector2.Zero, new Vector2(0.5f, 0.5f));
        var postJournal = post.SceneObject.AddComponent<PhysicsJournal>();
        var carrier = scene.Ball("carrier", new Vector2(-4f, 0f));
        carrier.IsTrigger = true;
        PhysicsScene.BodyOf(carrier).Velocity = new Vector2(5f, 0f);

        scene.StepUntil(() => carrier.Transform.Position.X > 4f);

        Assert.Equal(new[] { "enter carrier", "exit carrier" }, postJournal.Triggers);
    }

    /// <summary>
    /// Four ways for a collider to vanish without moving out. The text labels the row; the action
    /// is run on the ball while it rests inside the zone.
    /// </summary>
    public static TheoryData<string, Action<CircleCollider2D>> Departures => new()
    {
        { "collider disabled", ball => ball.Enabled = false },
        { "object deactivated", ball => ball.SceneObject.SetActive(false) },
        { "object destroyed", ball => ball.World.Destroy(ball.SceneObject) },
        { "body no longer simulated", ball => PhysicsScene.BodyOf(ball).Simulated = false },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void A_collider_that_goes_away_inside_a_zone_leaves_it(string departure, Action<CircleCollider2D> leave)
    {
        _ = departure;
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var zone = scene.Box("zone", Vector2.Zero, new Vector2(4f, 4f));
        zone.IsTrigger = true;
        var journal = zone.SceneObject.AddComponent<PhysicsJournal>();
        var ball = scene.Ball("ball", Vector2.Zero);
        // The enter must be recorded before the ball goes away, or there would be nothing to
        // leave.
        scene.Steps(3);

        leave(ball);
        scene.Steps(2);

        // The ball has no velocity and the zone is 4 wide, so the exit can only come from the
        // departure itself. Its name must still be known after the object was destroyed.
        Assert.Equal(new[] { "enter ball", "exit ball" }, journal.Triggers);
    }

    /// <summary>
    /// The second ball trails the first by 0.5 units, a little over four steps at 0.12 a step, so
    /// the zone can be switched off after the first has entered and before the second arrives.
    /// </summary>
    [Fact]
    public void A_deactivated_zone_hears_no_more_entries()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var zone = scene.Box("star", Vector2.Zero, new Vector2(1f, 1f));
        zone.IsTrigger = true;
        var journal = zone.SceneObject.AddComponent<PhysicsJournal>();
        var first = scene.Ball("first", new Vector2(-3f, 0f));
        var second = scene.Ball("second", new Vector2(-3.5f, 0f));
        PhysicsScene.BodyOf(first).Velocity = new Vector2(6f, 0f);
        PhysicsScene.BodyOf(second).Velocity = new Vector2(6f, 0f);

        scene.StepUntil(() => journal.Triggers.Count > 0);
        zone.SceneObject.SetActive(false);
        scene.StepUntil(() => second.Transform.Position.X > 3f);

        // The first ball was inside when the zone was deactivated, so this list also demands that
        // the zone's own journal gets no exit for it.
        Assert.Equal(new[] { "enter first" }, journal.Triggers);
    }

    /// <summary>
    /// Slide writes the transform each step, so a zone that has stood still begins to move without
    /// having a rigid body. That change must not repeat the enter for the ball already inside.
    /// </summary>
    [Fact]
    public void A_zone_that_starts_moving_keeps_what_is_inside_it()
    {
        var scene = new PhysicsScene(gravity: Vector2.Zero);
        var zone = scene.Box("zone", Vector2.Zero, new Vector2(2f, 2f));
        zone.IsTrigger = true;
        var journal = zone.SceneObject.AddComponent<PhysicsJournal>();
        var ball = scene.Ball("ball", Vector2.Zero);
        scene.Steps(5);
        var slide = zone.SceneObject.AddComponent<Slide>();
        slide.Velocity = new Vector3(0.5f, 0f, 0f);

        // Only 20 · 0.02 · 0.5 = 0.2 units, far too little for the ball to leave a zone that
        // reaches one unit to each side.
        scene.Steps(20);
        Assert.Equal(new[] { "enter ball" }, journal.Triggers);

        slide.Velocity = new Vector3(4f, 0f, 0f);
        scene.StepUntil(() => zone.Transform.Position.X > 3f);
        Assert.Equal(new[] { "enter ball", "exit ball" }, journal.Triggers);
        // The ball stays at rest although the zone was drawn across it.
        Assert.Equal(Vector2.Zero, PhysicsScene.BodyOf(ball).Velocity);
    }

    /// <summary>
    /// Builds a trigger of the named shape on an object called "&lt;shape&gt; zone". Any name other
    /// than "box" or "circle" gives the concave polygon, so a new entry in ZoneShapes needs its own
    /// arm here.
    /// </summary>
    private static Collider2D Zone(PhysicsScene scene, string shape, Vector2 position)
    {
        var obj = scene.Object($"{shape} zone", position);
        Collider2D zone = shape switch
        {
            "box" => obj.AddComponent<BoxCollider2D>(),
            "circle" => obj.AddComponent<CircleCollider2D>(),
            _ => obj.AddComponent<PolygonCollider2D>(),
        };
        // Sizing needs the concrete type, as the first switch yields only the Collider2D base. A
        // shape added there without a case here would keep its default size.
        switch (zone)
        {
            case BoxCollider2D box:
                box.Size = new Vector2(2f, 2f);
                break;
            case CircleCollider2D circle:
                circle.Radius = 1f;
                break;
            case PolygonCollider2D outline:
                // A U open at the top, so the ball's path crosses both arms and the floor's split pieces.
                outline.Points = [new(-1.5f, -1f), new(1.5f, -1f), new(1.5f, 1f), new(0.5f, 1f), new(0.5f, 0.2f), new(-0.5f, 0.2f), new(-0.5f, 1f), new(-1.5f, 1f)];
                break;
        }
        zone.IsTrigger = true;
        return zone;
    }
}
