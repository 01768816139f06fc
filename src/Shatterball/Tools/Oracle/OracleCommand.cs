/*
 * Turns a command line into one headless run of the live solver and reports it as text and an exit
 * code. Declaration builds the options and an action that resolves the level and any recorded
 * attempt into a query; Run hands that query to a LiveOracle of its own and blocks until the
 * verdict is final. Better wins are printed meanwhile from the oracle's callback, and the closing
 * lines are built from the last verdict and the oracle's trial counts.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Content;
using Engine.Storage;
using Runtime.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Oracle;

/// <summary>
/// <c>Shatterball oracle --level N [--attempt FILE] [--seconds S]</c>: the live solver headless. It replays the
/// attempt (none: the level's start) until its last shot has settled, searches the remaining shots for a win with
/// the most stars, prints a line for each better win it finds and ends with a line that begins <c>winnable</c>,
/// <c>won</c> or <c>no win found</c>. The exit code is 0 for the first two, 1 for the third.
/// </summary>
public static class OracleCommand
{
    internal static Command Declaration()
    {
        var level = CommandOptions.Level("the level to search", required: true);
        var attempt = CommandOptions.Attempt("search on from the attempt recorded in FILE, played on level N (by default, from the level's start)");
        var seconds = new Option<int>("--seconds")
        {
            Description = "stop searching after S seconds and say what was found",
            HelpName = "S",
            DefaultValueFactory = _ => (int)LiveOracle.DefaultBudget.TotalSeconds,
            CustomParser = result => CommandOptions.WholeNumber(result, "--seconds"),
        };
        var write = new Option<string?>("--write")
        {
            Description = "write the winning line found (the attempt's shots and the continuation's) to FILE, which `replay --attempt FILE` plays",
            HelpName = "FILE",
        };
        // Checked while parsing, so a path that cannot be written is refused before a search is
        // spent on it. Without --write the value is null and nothing is checked.
        write.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } file && OutputFile.Refusal(file) is { } refusal)
                result.AddError($"--write: {refusal}");
        });
        var threads = CommandOptions.Threads();
        var content = CommandOptions.Content();
        var command = new Command("oracle", "search how level N can still be won from an attempt, as the live solver does beside the player; exit code 1 if no win is found")
        {
            level,
            attempt,
            seconds,
            write,
            threads,
            content,
        };
        command.SetAction(result =>
        {
            var root = CommandOptions.Open(result.GetValue(content));
            // Levels are zero-based from here on; messages add 1 back.
            var levelIndex = CommandOptions.LevelIndex(root, result.GetValue(level)!.Value);
            var scene = LevelCatalog.Read(root).Scenes[levelIndex];
            IReadOnlyList<RecordedShot> shots = [];
            if (result.GetValue(attempt) is { } file)
            {
                var (recording, attemptLevel) = AttemptFile.Open(root, file);
                // The attempt's shots only make sense in the level they were fired in, so a
                // mismatch stops the command instead of replaying them elsewhere.
                if (attemptLevel != levelIndex)
                    throw new CommandLineException($"the attempt '{file}' was played on level {attemptLevel + 1} ({recording.Scene}), not on level {levelIndex + 1} ({scene})");
                shots = recording.Shots;
            }
            // With no shots the search starts at step 0, the level's arrival. Otherwise the marker
            // makes the replay run until every shot has gone and the level is at rest, whatever
            // step that takes.
            var query = new OracleQuery(levelIndex, scene, shots, shots.Count == 0 ? 0 : OracleQuery.AfterTheLastShot);
            return Run(root, query, TimeSpan.FromSeconds(result.GetValue(seconds)), result.GetValue(threads), result.GetValue(write), ToolOutput.Of(result));
        });
        return command;
    }

    /// <summary>Searches from <paramref name="query"/> and reports; the exit code.</summary>
    public static int Run(ContentRoot content, OracleQuery query, TimeSpan budget, int threads, string? write, ToolOutput output)
    {
        var clock = Stopwatch.StartNew();
        output.Line($"oracle: level {query.LevelIndex + 1} ({query.Scene}) after {Count(query.Shots.Count, "shot")}; searching on {Count(threads, "thread")} for up to {budget.TotalSeconds:0} s");
        // Stars at -1 lets the first win through even with 0 stars; Shots at 0 cannot, as no count
        // is below it. After (2 stars, 3 shots), a win with 2 stars in 2 shots is printed, another
        // with 2 in 3 is not.
        var said = (Stars: -1, Shots: 0);
        using var oracle = new LiveOracle(content, threads, budget, belowWindow: false, (_, verdict) =>
        {
            // A win that is better only by coming sooner reads the same as the one before: one line for each that reads better.
            if (verdict is { State: OracleState.Winnable, Done: false } && (verdict.Stars > said.Stars || verdict.Continuation.Count < said.Shots))
            {
                said = (verdict.Stars, verdict.Continuation.Count);
                output.Line(string.Create(CultureInfo.InvariantCulture, $"  found: a win with {Count(verdict.Continuation.Count, "more shot")}, {Count(verdict.Stars, "star")} ({clock.Elapsed.TotalSeconds:0.0} s)"));
            }
        });
        var search = oracle.Search(query);
        // No timeout is needed here: the oracle's own budget ends the search and publishes a final
        // verdict, keeping a win already found.
        search.Wait(Timeout.InfiniteTimeSpan);
        var final = search.Verdict;
        var left = $"{final.ShotsLeft} of {final.ShotsLeft + query.Shots.Count} shots left";
        // Set before a solver run's final verdict is published, so it is complete here; it stays
        // at zero when the replay alone decides the outcome.
        var (trials, simulated) = oracle.LastSearch;
        // For example, 1200 s simulated in 10 s on 4 threads reads 30x. The floor of a millisecond
        // keeps the division finite.
        var searched = string.Create(CultureInfo.InvariantCulture,
            $"{clock.Elapsed.TotalSeconds:0.0} s, {trials} trials, {simulated:0} s of play simulated, {simulated / Math.Max(clock.Elapsed.TotalSeconds, 1e-3) / threads:0}x real time a thread");
        if (write is not null && final.State is OracleState.Winnable or OracleState.Won)
        {
            // Continuation steps count from the level's arrival, like the attempt's, so the two
            // lists join without retiming. For Won the continuation is empty.
            var line = new Recording(query.Scene, final.Stars, [], [.. query.Shots, .. final.Continuation], Won: true);
            RegularFile.WriteAtomically(write, Encoding.UTF8.GetBytes(line.Format(
                $"Level {query.LevelIndex + 1} ({query.Scene}): a winning line found by `Shatterball oracle`: the attempt's shots, then the continuation's.",
                "Each shot: the physics step since the level's arrival after which it is fired, and the barrel's rotation (z, w).")));
            output.Line($"oracle: wrote {Path.GetFullPath(write)}");
        }
        output.Line(final.State switch
        {
            OracleState.Winnable => $"winnable: {left}, {Count(final.Stars, "star")} (searched {searched})",
            OracleState.Won => $"won: {left}, {Count(final.Stars, "star")}; the attempt wins by itself (searched {searched})",
            OracleState.NoWinPossible => $"no win found: {left}, and nothing more can happen in the level (searched {searched})",
            _ => $"no win found: {left}; the search used its budget ({searched}) without a win, which does not prove there is none",
        });
        // NoWinPossible also gives 1.
        return final.State is OracleState.Winnable or OracleState.Won ? 0 : 1;
    }

    /// <summary>
    /// Adds a plain s unless the count is 1, so 0 gives "0 shots".
    /// </summary>
    private static string Count(int count, string what) => $"{count} {what}{(count == 1 ? "" : "s")}";
}
