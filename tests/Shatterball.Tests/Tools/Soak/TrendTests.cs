/*
 * Pins down when a soak run's measurements count as growth. The first two tests give Trend.Fit
 * pairs of cycle and value directly; the last two go through SoakCommand.Judge, which drops the
 * warm-up and returns a trend for each measure.
 */
using Shatterball.Tools.Soak;

namespace Shatterball.Tests.Tools.Soak;

public sealed class TrendTests
{
    /// <summary>
    /// Flat means not growing: a fall from 125 to 120 passes, while a climb that returns to its
    /// first value fails, although its ends are equal.
    /// </summary>
    public static TheoryData<string, double[], bool> Series => new()
    {
        { "level", [120, 120, 120, 120, 120], true },
        { "noisy but level", [120, 121, 119, 120, 121, 119, 120], true },
        { "one more every reading", [120, 121, 122, 123, 124], false },
        { "climbing, then back to where it began", [120, 121, 122, 123, 124, 125, 120], false },
        { "high at first, level after", [125, 120, 120, 120, 120], true },
        { "one slow step up", [120, 120, 120, 121, 121, 121], false },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void A_count_is_judged_by_the_fitted_line_not_by_its_first_and_last_readings(string series, double[] values, bool flat)
    {
        var readings = values.Select((value, i) => (i * 50.0, value)).ToList();

        var trend = Trend.Fit(series, readings, SoakCommand.CountTolerance);

        Assert.True(trend.IsJudged);
        Assert.Equal(flat, trend.IsFlat);
    }

    [Fact]
    public void Too_few_readings_after_warm_up_are_not_judged_and_not_called_flat()
    {
        // Two equal values would look level, so IsFlat has to stay false when there is too little
        // to judge.
        var trend = Trend.Fit("objects", [(100, 120), (150, 120)], SoakCommand.CountTolerance);

        Assert.False(trend.IsJudged);
        Assert.False(trend.IsFlat);
        Assert.Contains("not judged", trend.Describe(Trend.Count));
    }

    [Fact]
    public void Readings_of_the_warm_up_are_left_out_of_the_verdict()
    {
        // The pools fill during the first pass: 100 objects at the start, 120 from then on.
        var readings = Enumerable.Range(0, 9)
            .Select(i => new SoakReading(i * 50, i, 1_000_000, i == 0 ? 100 : 120, 42, true, 1, 2, 15, 52))
            .ToList();

        var trends = SoakCommand.Judge(readings, SoakCommand.WarmUpCycles(levelCount: 24));

        // An unjudged trend is not flat, so this also requires enough readings to remain after the
        // warm-up.
        Assert.All(trends, t => Assert.True(t.Trend.IsFlat, t.Trend.Describe(t.Format)));
    }

    [Fact]
    public void Memory_that_grows_a_kilobyte_a_cycle_is_growing()
    {
        // Each reading adds 50 * 1024 = 51,200 bytes, taking memory from 1,000,000 at cycle 0 to
        // 2,024,000 at cycle 1000.
        var readings = Enumerable.Range(0, 21).Select(i => new SoakReading(i * 50, i, 1_000_000 + i * 50 * 1024L, 120, 42, true, 1, 2, 15, 52)).ToList();

        // Relies on Judge returning the memory trend first.
        var memory = SoakCommand.Judge(readings, SoakCommand.WarmUpCycles(levelCount: 2))[0].Trend;

        Assert.False(memory.IsFlat);
    }
}
