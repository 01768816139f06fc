/*
 * Checks how a World orders, accepts and looks up its systems. The tests add systems by hand or
 * through AddStandardSystems, then read world.Systems, whose order follows each system's Place
 * rather than the order of the calls. The last test covers the failures: a place taken twice, and
 * a system that code asks for but the world lacks.
 */
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>Systems take the place in the frame they declare, whatever the order they were added in, and a missing one is named.</summary>
public sealed class WorldSystemsTests
{
    [Fact]
    public void Systems_run_in_their_declared_places_whatever_order_they_were_added_in()
    {
        // Added nearly back to front, so a list that kept the order of insertion would fail: the
        // window comes first here and must end up last.
        var world = new World();
        world.AddSystem(new GameWindow());
        world.AddSystem(new PhysicsWorld2D());
        world.AddSystem(new CanvasSystem(world));
        world.AddSystem(new PhysicsWorld3D());

        Assert.Equal([SystemPlace.Physics3D, SystemPlace.Physics2D, SystemPlace.Canvas, SystemPlace.Window], world.Systems.Select(s => s.Place));
    }

    [Fact]
    public void The_standard_systems_are_the_game_worlds_every_system_but_sound()
    {
        var world = new World();

        world.AddStandardSystems();

        Assert.Equal(
            [typeof(PhysicsWorld3D), typeof(PhysicsWorld2D), typeof(PointerInput), typeof(KeyInput), typeof(FocusNavigation), typeof(CanvasSystem), typeof(GameWindow), typeof(RenderSystem)],
            world.Systems.Select(s => s.GetType()));
        Assert.Same(world.Systems[1], world.Require<PhysicsWorld2D>());
    }

    [Fact]
    public void A_second_system_for_a_place_and_a_missing_system_fail_at_once_naming_it()
    {
        var world = TestScenes.NewWorld();
        var errors = new List<string>();
        // The failure in the collider's OnEnable below does not come out of AddComponent as an
        // exception; it is reported as an error in the log, so the test collects those lines.
        world.Log.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        world.AddSystem(new PhysicsWorld2D());

        var twice = Assert.Throws<InvalidOperationException>(() => world.AddSystem(new PhysicsWorld2D()));
        var missing = Assert.Throws<InvalidOperationException>(() => world.Require<PhysicsWorld3D>());
        world.CreateObject("box").AddComponent<BoxCollider3D>();

        Assert.Contains("already has a PhysicsWorld2D at the place Physics2D", twice.Message);
        Assert.Contains("no PhysicsWorld3D", missing.Message);
        Assert.Contains(errors, line => line.Contains("BoxCollider3D.OnEnable") && line.Contains("no PhysicsWorld3D"));
        // The refused second PhysicsWorld2D must not stay in the list.
        Assert.Single(world.Systems);
    }
}
