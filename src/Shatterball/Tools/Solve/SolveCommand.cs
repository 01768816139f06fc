/*
 * Turns a search for a winning line into a solution file, and writes it only if an independent
 * replay agrees. The declared command opens the content folder, turns the level asked for into an
 * index and hands both to the run, whose return value becomes the exit code. The run lets the
 * solver search from the level's start, then replays the gestures found and compares the outcome.
 * Both failures return 1 before any file is touched, so an earlier solution stays as it was.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Solve;

/// <summary>
/// Searches a winning sequence for one level and writes it as the level's solution in the content folder, after
/// replaying it once more from the start the way <c>verify</c> will.
/// </summary>
public static class SolveCommand
{
    internal static Command Declaration()
    {
        var level = CommandOptions.Level("the level to solve", required: true);
        var threads = CommandOptions.Threads();
        var content = CommandOptions.Content();
        content.Description = "read the game's content from DIR and write the solution there (by default the copy beside the executable)";
        var command = new Command("solve", "search aims and firing times for a sequence that wins level N, preferring all stars; write it as the level's solution")
        {
            level,
            threads,
            content,
        };
        command.SetAction(result =>
        {
            // The content is opened first because the level is looked up in it.
            var root = CommandOptions.Open(result.GetValue(content));
            return Run(root, CommandOptions.LevelIndex(root, result.GetValue(level)!.Value), result.GetValue(threads), ToolOutput.Of(result));
        });
        return command;
    }

    /// <summary>The lines that head a solution's file.</summary>
    public static string[] Comment(string scene) =>
    [
        $"{scene}: a winning sequence found by `Shatterball solve`, replayed by `Shatterball verify`.",
        "Frames count from the level's arrival; positions are design pixels (1080 x 1920, origin bottom left).",
        "The shots are what the gestures fire (the physics step since the arrival, the barrel's rotation); \"Show me\" plays them.",
    ];

    /// <summary>
    /// The index counts from 0 while messages count from 1: index 4 is reported as level 5.
    /// </summary>
    public static int Run(ContentRoot content, int levelIndex, int threads, ToolOutput output)
    {
        var clock = Stopwatch.StartNew();
        var catalog = LevelCatalog.Read(content);
        var scene = catalog.Scenes[levelIndex];
        output.Line($"solve: level {levelIndex + 1} ({scene}) on {threads} {(threads == 1 ? "thread" : "threads")}");
        var trials = new GestureTrials(content, levelIndex, threads);
        var solver = new Solver(trials);
        var best = solver.Solve(trials.Start, output);
        // The solver adds up its counts while it searches, so they are read only now; the time
        // includes loading but not the replay below.
        var searched = string.Create(CultureInfo.InvariantCulture,
            $"{solver.Plays} plays, {solver.SimulatedSeconds:0} s simulated in {clock.Elapsed.TotalSeconds:0.0} s");
        if (best is null)
        {
            // Still null when no shot was played, which is reported as 0 bottles.
            var closest = solver.Closest;
            output.Line($"solve: no win found for level {levelIndex + 1} ({searched}); the closest broke {closest?.BottlesBroken ?? 0} of {trials.Bottles} bottles with {trials.Shots} shots. Nothing was written.");
            return 1;
        }
        // A win alone is not enough: one found at frame 900 that replays at frame 901, or with
        // another star count, is refused.
        var check = LevelReplay.Run(content, levelIndex, best.Gestures);
        if (!check.Won || check.Stars != best.Stars || check.LevelFrame != best.StopFrame)
        {
            output.Line($"solve: the sequence found does not replay the same: {check.Describe()} at frame {check.LevelFrame} instead of a win with {best.Stars} stars at frame {best.StopFrame}. Nothing was written.");
            return 1;
        }
        var path = Recording.SolutionPath(scene);
        var full = Path.Combine(content.Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The shots come from the replay just checked, not from the search's trial. An existing
        // solution is replaced.
        File.WriteAllText(full, new Recording(scene, best.Stars, best.Gestures, check.Fired).Format(Comment(scene)));
        output.Line($"solve: level {levelIndex + 1} won with {best.Shots} of {trials.Shots} shots and {best.Stars} of {trials.StarCount} stars ({searched}); wrote {full}");
        return 0;
    }
}
