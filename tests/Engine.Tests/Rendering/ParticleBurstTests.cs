/*
 * Checks when a particle burst starts, how many particles it draws and when they are gone.
 * Activating the object starts the burst, stepping the world ages it, and Submit adds one command
 * per live particle.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public class ParticleBurstTests
{
    [Fact]
    public void A_burst_flies_when_its_object_is_activated_and_is_gone_after_its_lifetime()
    {
        var world = TestScenes.NewWorld();
        var obj = world.CreateObject("crush");
        obj.SetActive(false);
        var burst = obj.AddComponent<ParticleBurst>();
        // More particles are requested than the burst may hold, so the count drawn below is
        // expected to stop at MaxParticles.
        burst.Count = 500;
        burst.Lifetime = 5f;
        var list = new DrawList();

        burst.Submit(list);
        Assert.Equal(0, list.Count);

        obj.SetActive(true);
        world.Step(0.1f);
        burst.Submit(list);
        Assert.Equal(ParticleBurst.MaxParticles, list.Count);
        Assert.True(burst.Bounds.Size.X > 0.1f, "the particles have spread out");

        // With the first step these add up to 1.0 second. The burst must be over by then, although
        // Lifetime asks for 5.
        world.Step(0.3f);
        world.Step(0.3f);
        world.Step(0.3f);
        list.Clear();
        burst.Submit(list);
        Assert.Equal(0, list.Count);
        Assert.Equal(0, burst.LiveCount);
    }

    [Fact]
    public void Each_activation_starts_a_new_burst_where_the_object_is()
    {
        var world = TestScenes.NewWorld();
        var obj = world.CreateObject("star");
        var burst = obj.AddComponent<ParticleBurst>();
        burst.Count = 10;
        // Without speed or gravity the particles stay where they were born, so the centre of the
        // bounds gives the birth position. No step follows the activation: SetActive itself must
        // spawn them.
        burst.Speed = 0f;
        burst.Gravity = 0f;
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(4f, -2f, 0f);
        obj.SetActive(true);

        Assert.Equal(10, burst.LiveCount);
        Assert.Equal(new Vector3(4f, -2f, 0f), burst.Bounds.Center, new Vector3Tolerance());
    }
}
