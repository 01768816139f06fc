/*
 * Checks which size FontCache.Bucket picks for a wanted text size, and that asking for fonts
 * allocates nothing when there is nothing to load. The size tests call Bucket alone; the
 * allocation test repeats Want and then LoadWanted, one pair to a frame.
 */
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;

namespace Shatterball.Tests.Raylib;

public class FontCacheTests
{
    [Fact]
    public void Text_is_drawn_from_a_font_loaded_within_three_percent_of_its_size()
    {
        // Below about 17 the band cannot hold for whole sizes: 12.4 loads as 12, a ratio of 0.968.
        for (var size = 17f; size <= 240f; size += 0.37f)
        {
            var loaded = FontCache.Bucket(size);
            Assert.InRange(loaded / size, 0.97f, 1.03f);
        }
    }

    [Theory]
    [InlineData(0.4f, 1)]
    [InlineData(12.4f, 12)]
    [InlineData(40f, 40)]
    [InlineData(5000f, 256)]
    public void Small_sizes_load_exactly_and_huge_ones_stop_at_the_largest_atlas(float size, int loaded)
    {
        Assert.Equal(loaded, FontCache.Bucket(size));
    }

    [Fact]
    public void A_frame_that_wants_no_new_size_allocates_nothing()
    {
        // No face found: nothing is ever wanted, as in a frame whose sizes are all loaded.
        var cache = new FontCache(new EngineLog(), Task.FromResult(new FontFace?[2]));
        // This first round takes any one-time allocations before the count starts. The counter
        // covers this thread only.
        cache.Want(FontWeight.Regular, 40f);
        cache.LoadWanted();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++)
        {
            cache.Want(FontWeight.Bold, 40f);
            cache.LoadWanted();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
