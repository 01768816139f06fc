/*
 * Checks that a running scene of mechanisms reaches a state where its frames allocate no memory.
 * The one test builds a world with gravity through MechanismWorld, runs it until bodies have
 * reached their triggers, confirms that the zone and the belt hold them, and only then measures.
 * Measuring before the warm-up could count start-up work as a steady cost.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;

namespace Mechanisms.Tests;

public class MechanismAllocationTests
{
    /// <summary>A zone casting its obstacle ray at three bodies, a belt carrying two, a rotor and a scrolling airflow, frame after frame.</summary>
    [Fact]
    public void Steady_frames_of_wind_belts_and_rotors_allocate_nothing()
    {
        var world = new MechanismWorld(new Vector2(0f, -9.81f));
        var zone = world.Zone(new Vector2(-3f, -2f), 8f, 2f, 250f);
        zone.UseIbstacleDetection = true;
        // The ball layer is in the mask beside the obstacle layer, so the floating balls
        // themselves can stop the zone's ray.
        zone.ObstacleDetectionMask = LayerMask.Of(MechanismWorld.ObstacleLayer).With(MechanismWorld.BallLayer);
        for (var i = 0; i < 3; i++)
            world.Ball($"Floating {i}", new Vector2(-3.5f + 0.5f * i, 1f + i));
        var airflow = world.World.CreateObject("Airflow");
        airflow.Transform.SetParent(zone.Transform, keepWorldPlacement: false);
        airflow.AddComponent<QuadRenderer>();
        airflow.AddComponent<WindParticle>().WindAsset = zone;

        var drive = world.Object("Belt", new Vector2(2f, -4f));
        drive.Transform.Rotation = Engine.Core.Rotation.Euler(0f, -90f, 0f);
        drive.AddComponent<AnimationController>();
        var belt = drive.AddComponent<Conveour>();
        belt.speed = 0.02f;
        belt._renderer = drive.AddComponent<QuadRenderer>();
        var surface = world.Object("Surface", new Vector2(2f, -4.5f), layer: MechanismWorld.ObstacleLayer).AddComponent<BoxCollider2D>();
        surface.Size = new Vector2(40f, 1f);
        var skin = world.Object("Skin", new Vector2(2f, -3.95f), layer: MechanismWorld.TriggerLayer);
        skin.Transform.SetParent(drive.Transform);
        drive.AddComponent<RigidBody2D>().BodyType = RigidBodyType2D.Static;
        var skinBox = skin.AddComponent<BoxCollider2D>();
        skinBox.IsTrigger = true;
        skinBox.Size = new Vector2(40f, 0.5f);
        // The surface's top is at -4.5 + 0.5 = -4, so a ball of radius 0.25 at -3.75 starts just
        // resting on it, and inside the skin trigger, which spans -4.2 to -3.7.
        for (var i = 0; i < 2; i++)
            world.Ball($"Carried {i}", new Vector2(1f + i, -3.75f));

        var rotor = world.Object("Rotor", new Vector2(0f, 5f));
        rotor.AddComponent<RigidBody3D>().IsKinematic = true;
        rotor.AddComponent<Rotor>().m_EulerAngleVelocity = new Vector3(0f, 0f, 90f);
        rotor.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 0.3f);

        world.Steps(120);
        // Idle mechanisms could also allocate nothing, so these counts prove that there is work to
        // measure.
        Assert.Equal(3, zone.balls.Count);
        Assert.Equal(2, belt.objects.Count);
        var allocated = Game.Tests.SteadyState.LeastAllocated(5, () => world.Steps(60));

        Assert.Equal(0, allocated);
    }
}
