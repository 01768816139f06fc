using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Tests.Core;

namespace Engine.Tests.Physics2D;

public class PhysicsAllocationTests
{
    /// <remarks>
    /// Aether keeps its contacts, islands and solver rows in pools and arrays that grow to the most the scene has
    /// needed so far; the scene repeats itself (balls bouncing straight up and down through a zone, a paddle
    /// turning in free space, crates at rest) so those high-water marks are reached during the warm-up.
    /// </remarks>
    [Fact]
    public void A_steady_state_physics_step_allocates_nothing()
    {
        var scene = new PhysicsScene();
        scene.Box("floor", new Vector2(0f, -0.5f), new Vector2(30f, 1f));
        var zone = scene.Box("zone", new Vector2(0f, 2f), new Vector2(20f, 1f));
        zone.IsTrigger = true;
        var zoneEvents = zone.SceneObject.AddComponent<EventCounter>();
        scene.Box("paddle", new Vector2(0f, 9f), new Vector2(3f, 0.3f)).SceneObject.AddComponent<Slide>().DegreesPerSecond = 90f;
        var ballEvents = new List<EventCounter>();
        for (var i = 0; i < 12; i++)
        {
            var ball = scene.Ball($"ball {i}", new Vector2(-9f + i * 1.5f, 3f + (i % 4)));
            ball.Bounciness = 1f;
            ballEvents.Add(ball.SceneObject.AddComponent<EventCounter>());
            if (i % 3 == 0)
                PhysicsScene.BodyOf(ball).GravityScale = 0.5f;
        }
        for (var i = 0; i < 6; i++)
        {
            var crate = scene.Object($"crate {i}", new Vector2(11f, 0.5f + i));
            crate.AddComponent<RigidBody2D>();
            crate.AddComponent<BoxCollider2D>();
        }
        scene.Object("probe", Vector2.Zero).AddComponent<Probe>();
        scene.Steps(500);
        var zoneEventsBefore = zoneEvents.Events;
        var contactsBefore = ballEvents.Sum(e => e.Events);

        var allocated = SteadyState.LeastAllocated(() => scene.Steps(500));

        Assert.Equal(0, allocated);
        Assert.True(zoneEvents.Events > zoneEventsBefore, "the balls kept crossing the zone");
        Assert.True(ballEvents.Sum(e => e.Events) > contactsBefore, "the balls kept hitting the floor");
    }

    private sealed class EventCounter : Component, IContactHandler, ITriggerHandler
    {
        public int Events;

        public void OnContactBegan(Contact2D contact) => Events++;

        public void OnTriggerEnter2D(Collider2D other) => Events++;

        public void OnTriggerExit2D(Collider2D other) => Events++;
    }

    /// <summary>Casts rays and point queries every step, as the wind's obstacle test and the pointer do.</summary>
    private sealed class Probe : Component
    {
        private readonly List<Collider2D> found = new();
        public int Hits;

        protected internal override void FixedUpdate()
        {
            var physics = World.GetSystem<PhysicsWorld2D>()!;
            if (physics.Raycast(new Vector2(-10f, 1f), new Vector2(1f, 0.05f), 20f, LayerMask.Everything).Hit)
                Hits++;
            found.Clear();
            Hits += physics.OverlapPoint(new Vector2(0f, 9f), LayerMask.Everything, found);
        }
    }
}
