/*
 * Checks a particle pool with four slots: it refuses a spawn when full, frees slots by birth time
 * and guards its indexer by the live count.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticlePoolTests
{
    private static ParticlePool PoolBornAt(params float[] times)
    {
        var pool = new ParticlePool(4);
        foreach (var t in times)
            Assert.True(pool.TrySpawn(new Particle { BornAt = t }));
        return pool;
    }

    /// <summary>
    /// Sorts the birth times, so the tests do not depend on the order in which the pool keeps its
    /// survivors.
    /// </summary>
    private static float[] Born(ParticlePool pool) => Enumerable.Range(0, pool.Count).Select(i => (float)pool[i].BornAt).Order().ToArray();

    [Fact]
    public void A_full_pool_refuses_more()
    {
        var pool = PoolBornAt(1f, 2f, 3f, 4f);
        Assert.False(pool.TrySpawn(new Particle { BornAt = 5f }));
        Assert.Equal(4, pool.Count);
    }

    [Theory]
    [InlineData(new[] { 1f, 2f, 3f }, 0f, new[] { 1f, 2f, 3f })]
    [InlineData(new[] { 1f, 2f, 3f, 4f }, 4f, new float[0])]
    [InlineData(new[] { 1f, 2f, 3f, 4f }, 1f, new[] { 2f, 3f, 4f })]
    [InlineData(new[] { 4f, 1f, 3f, 1f }, 1f, new[] { 3f, 4f })]
    [InlineData(new[] { 3f, 1f, 1f, 1f }, 2f, new[] { 3f })]
    [InlineData(new[] { 1f, 1f, 1f, 5f }, 2f, new[] { 5f })]
    public void Expiring_frees_exactly_the_old_particles_wherever_they_sit(float[] born, float bornBy, float[] left)
    {
        // The limit is inclusive: expiring by 1 removes a particle born at 1. The cases put old
        // particles at the front, middle and end. In { 3, 1, 1, 1 }, a pool that filled a gap with
        // its last particle would have to check the moved one too.
        var pool = PoolBornAt(born);
        pool.ExpireBornBy(bornBy);
        Assert.Equal(left, Born(pool));
        Assert.True(pool.TrySpawn(new Particle { BornAt = 9f }), "a freed slot can be used again");
    }

    [Fact]
    public void Reading_past_the_live_particles_is_refused()
    {
        var pool = PoolBornAt(1f, 2f);
        pool.ExpireBornBy(1f);
        // One particle is left, so index 1 lies within the capacity and was live a moment ago, but
        // must still throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => pool[1].BornAt);
    }
}
