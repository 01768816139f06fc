using System.CommandLine;
using System.Globalization;
using Engine.Content;

namespace Shatterball.Tools.Soak;

/// <summary>
/// <c>Shatterball soak --cycles N</c>: plays level after level headless in one session (see <see cref="SoakRun"/>),
/// prints every <see cref="ReadingEvery"/> cycles what is alive between two levels, and ends with a verdict on the
/// trend of every figure once the pools are warm. The exit code is 1 when a figure grows, a level is not won, the
/// game logs an error or a warning, or another Shatterball holds the data folder.
/// </summary>
public static class SoakCommand
{
    public const int DefaultCycles = 1000;

    public const int ReadingEvery = 50;

    /// <summary>A memory figure is flat when its fitted rise stays under this, or under 1 % of its mean if that is more.</summary>
    public const double MemoryToleranceBytes = 256 * 1024;

    /// <summary>
    /// A count is flat when its fitted rise over the flat part is under one: not a single object, subscription,
    /// tween, pellet or particle more at the end than at the start.
    /// </summary>
    public const double CountTolerance = 0.5;

    /// <summary>
    /// Readings before this cycle are warm-up, while pools fill and the runtime compiles code on first use: at
    /// least two readings' worth, and a whole pass through every level so each level's pools were made once.
    /// </summary>
    public static int WarmUpCycles(int levelCount) => Math.Max(2 * ReadingEvery, (levelCount + ReadingEvery - 1) / ReadingEvery * ReadingEvery);

    internal static Command Declaration()
    {
        var cycles = new Option<int>("--cycles")
        {
            Description = "how many levels to play",
            HelpName = "N",
            DefaultValueFactory = _ => DefaultCycles,
            CustomParser = result => CommandOptions.WholeNumber(result, "--cycles"),
        };
        var dataDir = CommandOptions.DataDir("keep and continue the record in DIR, as the game does; by default a throw-away folder");
        // For the test that kills the soak while it saves and checks what is on disk; players have no use for it.
        var reportSaves = new Option<bool>("--report-saves") { Hidden = true };
        var content = CommandOptions.Content();
        var command = new Command("soak", "play level after level headless in one session; report whether memory and counts stay flat")
        {
            cycles,
            dataDir,
            reportSaves,
            content,
        };
        command.SetAction(result => Run(CommandOptions.Open(result.GetValue(content)), result.GetValue(cycles), result.GetValue(dataDir),
            result.GetValue(reportSaves), ToolOutput.Of(result)));
        return command;
    }

    /// <param name="dataFolder">The <c>--data-dir</c>, where the record is kept and continued; null for a throw-away one.</param>
    /// <param name="reportSaves">Also prints each saved record, for a test that kills the process and checks what is on disk.</param>
    public static int Run(ContentRoot content, int cycles, string? dataFolder, bool reportSaves, ToolOutput output)
    {
        SoakRun started;
        try
        {
            started = new SoakRun(content, dataFolder, reportSaves ? output.Lines : null);
        }
        catch (InvalidOperationException exception)
        {
            output.Line($"soak: {exception.Message}.");
            return 1;
        }
        using var run = started;
        if (run.Levels.Count == 0)
        {
            output.Line("soak: the global settings list no levels.");
            return 1;
        }
        output.Line($"soak: {cycles} cycles over {run.Levels.Count} levels; in every {SoakRun.CyclePattern} cycles one attempt is restarted halfway and one is lost and retried.");
        output.Line($"Every {ReadingEvery} cycles, between two levels: managed memory after a full collection, live scene objects, live subscriptions; and the most running and pooled tweens, pellets and live particles there were since the last reading.");
        output.Line(" cycle   wall s   managed MB   objects   subscriptions   tweens active   dormant   pellets   particles");
        var readings = new List<SoakReading> { run.Baseline };
        output.Line(Format(run.Baseline));
        for (var cycle = 1; cycle <= cycles; cycle++)
        {
            try
            {
                run.Cycle(cycle);
                output.Progress(cycle, cycles, "soak: cycle");
                if (cycle % ReadingEvery == 0 || cycle == cycles)
                {
                    readings.Add(run.ReadAtNextGap());
                    output.Line(Format(readings[^1]));
                }
            }
            catch (InvalidOperationException exception)
            {
                output.Clear();
                output.Line($"soak stopped: {exception.Message}");
                return 1;
            }
        }
        output.Clear();

        output.Line(string.Create(CultureInfo.InvariantCulture,
            $"{cycles} cycles in {run.WallSeconds:0.0} s: {run.Retries} restarted halfway, {run.Failures} lost and retried, {run.FailuresUndecided} meant to fail that never came to rest and were restarted, {run.FailuresThatWon} meant to fail that won; {run.ErrorCount} errors and {run.WarningCount} warnings logged."));
        var trends = Judge(readings, WarmUpCycles(run.Levels.Count));
        foreach (var (trend, format) in trends)
            output.Line("  " + trend.Describe(format));
        foreach (var line in run.FirstErrors.Take(5))
            output.Line($"  {line}");
        var judged = trends.All(t => t.Trend.IsJudged);
        var flat = trends.All(t => t.Trend.IsFlat);
        output.Line(!judged ? $"Verdict: too short to judge a trend; run at least {WarmUpCycles(run.Levels.Count) + Trend.MinimumReadings * ReadingEvery} cycles."
            : flat && run.ErrorCount + run.WarningCount == 0 ? "Verdict: flat. Memory and every count stay level once the pools are warm."
            : flat ? "Verdict: flat, but the game logged errors or warnings."
            : $"Verdict: GROWING: {string.Join(", ", trends.Where(t => !t.Trend.IsFlat).Select(t => t.Trend.Name))}.");
        return flat && run.ErrorCount + run.WarningCount == 0 ? 0 : 1;
    }

    /// <summary>The trend of every figure over the readings from <paramref name="warmUpCycles"/> on.</summary>
    public static List<(Trend Trend, Func<double, string> Format)> Judge(IReadOnlyList<SoakReading> readings, int warmUpCycles)
    {
        var flatPart = readings.Where(r => r.Cycle >= warmUpCycles).ToList();
        List<(double, double)> Series(Func<SoakReading, double> value) => flatPart.Select(r => ((double)r.Cycle, value(r))).ToList();
        var meanMemory = flatPart.Count == 0 ? 0 : flatPart.Average(r => (double)r.ManagedBytes);
        Func<double, string> megabytes = bytes => (bytes / 1048576.0).ToString("0.000 MB", CultureInfo.InvariantCulture);
        return
        [
            (Trend.Fit("managed memory", Series(r => r.ManagedBytes), Math.Max(MemoryToleranceBytes, meanMemory / 100)), megabytes),
            (Trend.Fit("live scene objects", Series(r => r.LiveObjects), CountTolerance), Trend.Count),
            (Trend.Fit("live subscriptions", Series(r => r.Subscriptions), CountTolerance), Trend.Count),
            (Trend.Fit("active tweens", Series(r => r.ActiveTweens), CountTolerance), Trend.Count),
            (Trend.Fit("dormant tweens", Series(r => r.DormantTweens), CountTolerance), Trend.Count),
            (Trend.Fit("pellets", Series(r => r.Pellets), CountTolerance), Trend.Count),
            (Trend.Fit("particles", Series(r => r.Particles), CountTolerance), Trend.Count),
        ];
    }

    private static string Format(SoakReading r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Cycle,6} {r.WallSeconds,8:0.0} {r.ManagedBytes / 1048576.0,12:0.000} {r.LiveObjects,9} {r.Subscriptions,15} {r.ActiveTweens,15} {r.DormantTweens,9} {r.Pellets,9} {r.Particles,11}");
}
