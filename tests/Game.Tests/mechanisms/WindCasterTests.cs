/*
 * Exercises WindCaster, which switches a wind zone, its particle object and its animation on or
 * off together. The Caster helper wires up all three, and StateOf reads them back as one tuple for
 * comparison. A physics step must run before the first reading, because the authored state is
 * applied at start, whereas Activate takes effect at once.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Mechanisms.Tests;

public class WindCasterTests
{
    private readonly MechanismWorld world = new();

    private (WindCaster Caster, SceneObject Particles, AnimationController Animator) Caster(bool isActive)
    {
        var zone = world.Zone(Vector2.Zero, 4f, 1f, 1f);
        var particles = world.Object("Airflow", Vector2.Zero);
        var obj = world.Object("Caster", Vector2.Zero);
        var animator = obj.AddComponent<AnimationController>();
        var caster = obj.AddComponent<WindCaster>();
        caster.Wind = zone;
        caster.Particles = particles;
        caster.animator = animator;
        caster.IsActive = isActive;
        return (caster, particles, animator);
    }

    /// <summary>
    /// Throws if one of the three references is unset, so it suits only casters that are fully
    /// wired.
    /// </summary>
    private static (bool Zone, bool Particles, bool Animator) StateOf(WindCaster caster) =>
        (caster.Wind!.Enabled, caster.Particles!.ActiveSelf, caster.animator!.Enabled);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_authored_state_is_applied_at_start_and_each_activation_turns_all_three_over(bool isActive)
    {
        var (caster, _, _) = Caster(isActive);
        world.Steps(1);
        Assert.Equal((isActive, isActive, isActive), StateOf(caster));

        caster.Activate();
        Assert.Equal((!isActive, !isActive, !isActive), StateOf(caster));
        Assert.Equal(!isActive, caster.IsActive);

        caster.Activate();
        Assert.Equal((isActive, isActive, isActive), StateOf(caster));
    }

    [Fact]
    public void A_caster_switched_off_stops_its_zone_pushing()
    {
        var (caster, _, _) = Caster(isActive: true);
        var body = world.Ball("Ball", new Vector2(0f, 2f));
        world.Steps(2);
        Assert.True(body.Velocity.Y > 0f);

        caster.Activate();
        // With no gravity and no contact, only the zone can change the velocity, so after the
        // switch it must stay exactly equal, not merely close.
        var held = body.Velocity;
        world.Steps(3);

        Assert.Equal(held, body.Velocity);
    }

    [Fact]
    public void A_caster_without_particles_or_animation_still_switches_its_zone()
    {
        var zone = world.Zone(Vector2.Zero, 4f, 1f, 1f);
        // Particles, animator and IsActive keep their defaults. One activation must leave the zone
        // disabled, so this also relies on a caster being active by default.
        var caster = world.Object("Bare Caster", Vector2.Zero).AddComponent<WindCaster>();
        caster.Wind = zone;
        world.Steps(1);

        caster.Activate();

        Assert.False(zone.Enabled);
        Assert.Empty(world.LinesAt(LogLevel.Error));
    }
}
