/*
 * Steps and enters several worlds and reads World.Current at each stage. Both Step and Enter make
 * a world current for a limited stretch and then bring back whatever was current before, so they
 * can nest in any mix. Outside such a stretch, reading World.Current throws. The last test covers
 * Context, which holds values by type separately for each world.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>
/// Which world the static accessors reach: the one stepping, or one entered, and never one merely made; and what a
/// world holds for its code stays its own.
/// </summary>
public sealed class WorldContextTests
{
    /// <summary>Notes <see cref="World.Current"/> each frame, and may step another world from inside its own frame.</summary>
    private sealed class CurrentProbe : Component
    {
        public readonly List<World> Seen = new();
        public World? Inner;

        protected internal override void Update()
        {
            // Read on both sides of the nested step, so the second entry shows whether the outer
            // world was brought back.
            Seen.Add(World.Current);
            Inner?.Step(0.01f);
            Seen.Add(World.Current);
        }
    }

    [Fact]
    public void Making_a_world_does_not_make_it_current_and_nothing_is_current_outside_a_step()
    {
        var world = TestScenes.NewWorld();

        // NewWorld has created a world and a scene by now, yet neither makes it current.
        var error = Assert.Throws<InvalidOperationException>(() => World.Current);

        // The message has to tell the caller how to make a world current.
        Assert.Contains("world.Enter()", error.Message);
        world.Step(0.01f);
        Assert.Throws<InvalidOperationException>(() => World.Current);
    }

    [Fact]
    public void A_world_stepped_inside_another_ones_frame_is_current_only_for_its_own_frame()
    {
        var outer = TestScenes.NewWorld();
        var inner = TestScenes.NewWorld();
        var outerProbe = outer.CreateObject("probe").AddComponent<CurrentProbe>();
        var innerProbe = inner.CreateObject("probe").AddComponent<CurrentProbe>();
        outerProbe.Inner = inner;

        outer.Step(0.01f);

        Assert.Equal([outer, outer], outerProbe.Seen);
        Assert.Equal([inner, inner], innerProbe.Seen);
    }

    [Fact]
    public void Entered_worlds_nest_and_each_scope_brings_back_the_one_before()
    {
        var first = new World();
        var second = new World();

        using (first.Enter())
        {
            using (second.Enter())
                Assert.Same(second, World.Current);
            Assert.Same(first, World.Current);
            // A step inside an entered scope puts back the entered world, not the state of having
            // none.
            second.Step(0.01f);
            Assert.Same(first, World.Current);
        }

        Assert.Throws<InvalidOperationException>(() => World.Current);
    }

    [Fact]
    public void Each_world_keeps_its_own_values_and_a_leaving_instance_clears_only_itself()
    {
        var first = new World();
        var second = new World();
        var firstLog = new EngineLog();
        var secondLog = new EngineLog();

        first.Context.Set(firstLog);
        Assert.Null(second.Context.Get<EngineLog>());
        second.Context.Set(secondLog);
        // Clear takes the instance that is leaving. This one is not what the first world holds, so
        // nothing changes; a late leaver cannot remove its successor.
        first.Context.Clear(secondLog);
        Assert.Same(firstLog, first.Context.Get<EngineLog>());
        first.Context.Clear(firstLog);

        Assert.Null(first.Context.Get<EngineLog>());
        Assert.Same(secondLog, second.Context.Get<EngineLog>());
    }
}
