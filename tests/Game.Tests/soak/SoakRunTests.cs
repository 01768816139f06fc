using Engine.Content;
using Shatterball.Tools.Soak;

namespace Game.Tests.Soak;

/// <summary>A short soak of the shipped game: levels completed, restarted halfway, lost and retried, one after another.</summary>
public sealed class SoakRunTests
{
    private const int Cycles = 2 * SoakRun.CyclePattern;

    [Fact]
    public void After_every_level_unload_the_live_objects_and_subscriptions_come_back_to_the_root_scenes_baseline()
    {
        using var run = new SoakRun(ContentRoot.BesideExecutable());
        var gaps = new List<SoakReading>();
        run.BetweenLevels += gaps.Add;

        for (var cycle = 1; cycle <= Cycles; cycle++)
            run.Cycle(cycle);

        Assert.Equal((Cycles / SoakRun.CyclePattern, Cycles / SoakRun.CyclePattern), (run.Retries, run.Failures + run.FailuresThatWon));
        // Every level change passes a moment with no level: each next level, each restart, each retry.
        Assert.True(gaps.Count >= Cycles - 1 + run.Retries + run.Failures, $"{gaps.Count} moments between levels");
        // The tween module is made with the root scene and lives for the whole run.
        Assert.All(gaps.Prepend(run.Baseline), reading => Assert.True(reading.TweenModuleLive));
        Assert.All(gaps, gap =>
            Assert.Equal((run.Baseline.LiveObjects, run.Baseline.Subscriptions), (gap.LiveObjects, gap.Subscriptions)));
        Assert.Empty(run.FirstErrors);
    }

    [Fact]
    public void Every_replay_of_a_solution_wins_in_the_long_session_as_it_does_in_a_fresh_game()
    {
        using var run = new SoakRun(ContentRoot.BesideExecutable());

        for (var cycle = 1; cycle <= Cycles; cycle++)
            run.Cycle(cycle);

        Assert.Equal(0, run.ReplaysThatMissed);
    }
}
