using Engine.Content;
using Engine.Storage;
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

        // A cycle throws when its level's solution does not win it at the first replay.
        for (var cycle = 1; cycle <= Cycles; cycle++)
            run.Cycle(cycle);

        var record = run.World.Context.Get<Runtime.Managers.GameManager>()!.dataManager.Data;
        Assert.Equal(Cycles - 1, record.LastCompletedLevel);
    }

    [Fact]
    public void Every_error_and_warning_line_is_counted_whichever_logger_wrote_it_and_however_early()
    {
        var temp = Directory.CreateTempSubdirectory("shatterball-soak-test-").FullName;
        try
        {
            // A file where the data folder should be: the session says so while it is made, and the game warns at its first save.
            var file = Path.Combine(temp, "someone's file");
            File.WriteAllText(file, "not a folder");
            using var run = new SoakRun(ContentRoot.BesideExecutable(), Path.Combine(file, "data"));

            Assert.Contains(run.FirstErrors, line => line.StartsWith("error: The data folder", StringComparison.Ordinal));
            Assert.Contains(run.FirstErrors, line => line.StartsWith("warning: <color=yellow><b>DATA: </b></color>Could not be written", StringComparison.Ordinal));
            Assert.Equal(run.FirstErrors.Count, run.ErrorCount + run.WarningCount);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void A_data_folder_held_by_another_game_is_refused_with_a_message()
    {
        var folder = Directory.CreateTempSubdirectory("shatterball-soak-test-").FullName;
        try
        {
            Assert.True(DataFolderLock.TryTake(folder, out var otherGame));
            using (otherGame)
            {
                var output = new StringWriter();

                Assert.Equal(1, SoakCommand.Run(ContentRoot.BesideExecutable(), 1, folder, reportSaves: false, new Shatterball.Tools.ToolOutput(output)));

                Assert.Equal($"soak: the data folder '{folder}' is in use by another Shatterball; the soak keeps and continues the record there only while no other game runs on it.", output.ToString().TrimEnd());
            }
            Assert.Equal([DataFolderLock.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
