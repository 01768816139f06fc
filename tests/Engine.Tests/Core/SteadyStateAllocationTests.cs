/*
 * Checks that running frames and toggling pooled objects allocate no memory once things have
 * settled. Each test builds its scene, warms up with ten rounds and then has
 * SteadyState.LeastAllocated run the same work in several windows, of which the best must show
 * zero bytes.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class SteadyStateAllocationTests
{
    private sealed class Idle : Component;

    private sealed class Ticking : Component
    {
        private int ticks;

        protected internal override void FixedUpdate() => ticks++;
        protected internal override void Update() => ticks++;
        protected internal override void LateUpdate() => ticks++;
    }

    [Fact]
    public void A_steady_state_frame_allocates_nothing()
    {
        var world = TestScenes.NewWorld();
        for (var i = 0; i < 200; i++)
        {
            var obj = world.CreateObject("o");
            obj.AddComponent<Idle>();
            obj.AddComponent<Ticking>();
        }
        // Gets one-time work such as the Start calls out of the way, so that it does not count
        // against the steady state.
        for (var i = 0; i < 10; i++)
            world.Step(1f / 60f);

        Assert.Equal(0, SteadyState.LeastAllocated(() =>
        {
            for (var i = 0; i < 600; i++)
                world.Step(1f / 60f);
        }));
    }

    [Fact]
    public void Pooling_objects_by_deactivating_and_reactivating_them_allocates_nothing()
    {
        var world = TestScenes.NewWorld();
        var parent = world.CreateObject("pool");
        var pooled = world.CreateObject("item");
        pooled.Transform.SetParent(parent.Transform);
        pooled.AddComponent<Ticking>();
        // The first rounds wake the component and may grow lists, so they are run before
        // measuring.
        for (var i = 0; i < 10; i++)
        {
            pooled.SetActive(false);
            pooled.SetActive(true);
        }

        Assert.Equal(0, SteadyState.LeastAllocated(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                pooled.SetActive(false);
                pooled.SetActive(true);
            }
        }));
    }
}
