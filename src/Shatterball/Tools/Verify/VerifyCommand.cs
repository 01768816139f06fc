using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Engine.Art;
using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Solve;

namespace Shatterball.Tools.Verify;

/// <summary>
/// Replays every level's recorded solution headless, from the root scene as a player gets the game, and checks
/// that it still wins, that the game logs no error on the way, that its shots (what "Show me" plays) are the very
/// ones its gestures fire, and that a level from the fourth on cannot be won by firing straight ahead. One line a
/// level, then a summary; the exit code is 1 if any level fails. With <c>--record-shots</c> it writes each winning
/// solution's shots into its file instead of checking them.
/// </summary>
public static class VerifyCommand
{
    internal static Command Declaration()
    {
        var level = CommandOptions.Level("verify only level N");
        var threads = CommandOptions.Threads();
        var content = CommandOptions.Content();
        var recordShots = new Option<bool>("--record-shots")
        {
            Description = "write into each solution that wins the shots its gestures fire (the shots \"Show me\" plays), in the content folder given",
        };
        var command = new Command("verify", "replay every level's solution headless; one line a level and a summary, exit code 1 if any level fails")
        {
            level,
            threads,
            content,
            recordShots,
        };
        command.SetAction(result =>
        {
            var root = CommandOptions.Open(result.GetValue(content));
            int? only = result.GetValue(level) is { } number ? CommandOptions.LevelIndex(root, number) : null;
            return Run(root, only, result.GetValue(threads), ToolOutput.Of(result), result.GetValue(recordShots));
        });
        return command;
    }

    /// <param name="levelIndex">One level to verify, or null for all.</param>
    public static int Run(ContentRoot content, int? levelIndex, int threads, ToolOutput output, bool recordShots = false)
    {
        var clock = Stopwatch.StartNew();
        var catalog = LevelCatalog.Read(content);
        if (catalog.Count == 0)
        {
            output.Line($"verify: {LevelCatalog.SettingsPath} lists no levels.");
            return 1;
        }
        var levels = levelIndex is { } only ? [only] : Enumerable.Range(0, catalog.Count).ToArray();
        var sprites = SpriteLibrary.Load(content);
        WarmUp(content, catalog.Scenes[0], sprites);
        var checks = levels.Select(level => Check(content, level, catalog.Scenes[level])).ToArray();
        // Every replay is a job of its own, the solution's and those of the player who never aims (which need nothing
        // of the solution's), so the threads share the replays, not the levels; the levels with the longest
        // solutions start first.
        var jobs = new List<(int Check, int Interval)>();
        for (var i = 0; i < checks.Length; i++)
        {
            if (checks[i].Solution is null)
                continue;
            jobs.Add((i, 0));
            if (levels[i] >= StraightAhead.FirstAimedLevel)
                jobs.AddRange(StraightAhead.Intervals.Select(interval => (i, interval)));
        }
        var waiting = checks.Select((_, i) => jobs.Count(job => job.Check == i)).ToArray();
        var verdicts = new LevelVerdict?[checks.Length];
        var replays = new Replayed[jobs.Count];
        var (finished, shown) = (0, 0);
        ParallelRunner.RunCostliestFirst(jobs.Count, threads,
            i => checks[jobs[i].Check].Solution!.Gestures is { Count: > 0 } gestures ? gestures[^1].EndFrame : 0,
            i =>
            {
                var (check, interval) = jobs[i];
                var replay = Replay(content, levels[check], interval, checks[check].Solution!, sprites);
                // The lines come in level order, so a slow level holds back those after it; the bar counts every
                // replay as it finishes. Redirected, the lines themselves are the progress, and stay the same from
                // run to run.
                if (output.IsTerminal)
                    output.Progress(Interlocked.Increment(ref finished), jobs.Count, "verify: replay");
                return replay;
            },
            (i, replay) =>
            {
                replays[i] = replay;
                if (--waiting[jobs[i].Check] > 0)
                    return;
                for (; shown < checks.Length && waiting[shown] == 0; shown++)
                {
                    var own = Enumerable.Range(0, jobs.Count).Where(j => jobs[j].Check == shown).ToList();
                    verdicts[shown] = Judge(content, checks[shown], recordShots, own.Where(j => jobs[j].Interval == 0).Select(j => replays[j]).FirstOrDefault(),
                        own.Where(j => jobs[j].Interval > 0).Select(j => (jobs[j].Interval, replays[j])));
                    output.Line(Line(verdicts[shown]!));
                }
            });
        for (; shown < checks.Length; shown++)
        {
            verdicts[shown] = Judge(content, checks[shown], recordShots, null, []);
            output.Line(Line(verdicts[shown]!));
        }
        output.Clear();
        output.Line(Summary(verdicts!, clock.Elapsed.TotalSeconds, threads));
        return verdicts.All(v => v!.Passed) ? 0 : 1;
    }

    /// <summary>
    /// Plays the first level once, unmeasured, by its solution where it has a readable one (so a level won, bottles
    /// broken and the result panel shown are all compiled), so that no level's time carries the one-off compilation of
    /// the game's code; the summary's wall time still includes it.
    /// </summary>
    private static void WarmUp(ContentRoot content, string firstScene, SpriteLibrary sprites)
    {
        IReadOnlyList<Gesture> taps = [Gesture.Tap(Finger.FirstFrame, Finger.Home), Gesture.Tap(Finger.FirstFrame + 10, Finger.Home)];
        try
        {
            var path = Recording.SolutionPath(firstScene);
            LevelReplay.Run(content, 0, content.Exists(path) ? Recording.Read(content, path).Gestures : taps, sprites: sprites);
        }
        catch (ContentException)
        {
            // The first level's own line reports its damaged solution or content; the warm-up only feeds the compiler.
        }
    }

    /// <summary>Verifies one level: reads its solution, replays it, and from the fourth level on plays it without aiming.</summary>
    /// <param name="sprites">The content's sprite library, shared by the level's replays; null reads it for each.</param>
    /// <param name="recordShots">Write the shots the gestures fire into the solution's file, where they win, instead of checking them.</param>
    public static LevelVerdict Verify(ContentRoot content, int levelIndex, string scene, SpriteLibrary? sprites = null, bool recordShots = false)
    {
        var check = Check(content, levelIndex, scene);
        if (check.Solution is null)
            return Judge(content, check, recordShots, null, []);
        var replay = Replay(content, levelIndex, 0, check.Solution, sprites);
        var aimless = replay.Outcome is { Won: true } && levelIndex >= StraightAhead.FirstAimedLevel
            ? StraightAhead.Intervals.Select(interval => (interval, Replay(content, levelIndex, interval, check.Solution, sprites)))
            : [];
        return Judge(content, check, recordShots, replay, aimless);
    }

    /// <summary>A level's solution, read and found to be recorded on the level's scene; or the problems that stop it being replayed.</summary>
    private static LevelCheck Check(ContentRoot content, int levelIndex, string scene)
    {
        var path = Recording.SolutionPath(scene);
        if (!content.Exists(path))
            return new LevelCheck(levelIndex, scene, path, null, $"there is no {path}; record one with `Shatterball solve --level {levelIndex + 1}`");
        Recording solution;
        try
        {
            solution = Recording.Read(content, path);
        }
        catch (ContentException exception)
        {
            return new LevelCheck(levelIndex, scene, path, null, exception.Message);
        }
        if (solution.Scene != scene)
            return new LevelCheck(levelIndex, scene, path, null, $"{path} was recorded on scene '{solution.Scene}'; a solution is named after its scene, so it belongs in {Recording.SolutionPath(solution.Scene)}, and level {levelIndex + 1} needs one of its own: record it with `Shatterball solve --level {levelIndex + 1}`");
        return new LevelCheck(levelIndex, scene, path, solution, null);
    }

    /// <summary>The solution's replay (<paramref name="interval"/> 0), or the player's who fires straight ahead that many frames apart.</summary>
    private static Replayed Replay(ContentRoot content, int levelIndex, int interval, Recording solution, SpriteLibrary? sprites)
    {
        try
        {
            return new Replayed(interval == 0
                ? LevelReplay.Run(content, levelIndex, solution.Gestures, sprites: sprites)
                : StraightAhead.Replay(content, levelIndex, interval, sprites), null);
        }
        catch (ContentException exception)
        {
            return new Replayed(null, exception.Message);
        }
    }

    /// <summary>The verdict on a level from its solution's replay and, when that wins, the replays that never aim.</summary>
    private static LevelVerdict Judge(ContentRoot content, LevelCheck check, bool recordShots, Replayed? replay, IEnumerable<(int Interval, Replayed Replay)> aimless)
    {
        var problems = new List<string>();
        if (check.Problem is { } problem)
            problems.Add(problem);
        if (replay?.LoadError is { } loadError)
            problems.Add($"the level does not load: {loadError}");
        if (replay?.Outcome is not { } outcome)
            return new LevelVerdict(check.LevelIndex, check.Scene, null, problems);
        if (!outcome.Won)
            problems.Add($"{check.Path} no longer wins: {outcome.Describe()}");
        else if (recordShots)
            File.WriteAllText(Path.Combine(content.Folder, check.Path), (check.Solution! with { Shots = outcome.Fired }).Format(SolveCommand.Comment(check.Scene)));
        else if (!check.Solution!.Shots.SequenceEqual(outcome.Fired))
            problems.Add(check.Solution.Shots.Count == 0
                ? $"{check.Path} has no shots for \"Show me\" to play; write them with `Shatterball verify --level {check.LevelIndex + 1} --record-shots --content DIR`"
                : $"{check.Path}'s shots are not the ones its gestures fire, so \"Show me\" would not play what verify proves; write them again with `Shatterball verify --level {check.LevelIndex + 1} --record-shots --content DIR`");
        if (outcome.Errors.Count > 0)
            problems.Add($"the game logged {outcome.Errors.Count} {(outcome.Errors.Count == 1 ? "error" : "errors")}, the first: {outcome.Errors[0]}");
        if (outcome.Won && check.LevelIndex >= StraightAhead.FirstAimedLevel && aimless.FirstOrDefault(a => a.Replay.Outcome is { Won: true }) is { Replay: not null } won)
            problems.Add($"it is won without aiming, by firing every shot straight ahead {won.Interval} frames apart; from level {StraightAhead.FirstAimedLevel + 1} on a level must need aiming");
        return new LevelVerdict(check.LevelIndex, check.Scene, outcome, problems);
    }

    private sealed record LevelCheck(int LevelIndex, string Scene, string Path, Recording? Solution, string? Problem);

    /// <summary>A replay's outcome, or why the level would not load.</summary>
    private sealed record Replayed(ReplayOutcome? Outcome, string? LoadError);

    public static string Line(LevelVerdict verdict)
    {
        var head = string.Create(CultureInfo.InvariantCulture, $"level {verdict.LevelNumber,2} {verdict.Scene,-16}");
        var outcome = verdict.Outcome;
        var result = outcome is null
            ? "FAIL"
            : string.Create(CultureInfo.InvariantCulture,
                $"{(verdict.Passed ? "won " : "FAIL")}  {outcome.ShotsUsed}/{outcome.Shots} shots  {outcome.Stars} {(outcome.Stars == 1 ? "star " : "stars")}  frame {outcome.LevelFrame,5}  state {outcome.State:x8}  {outcome.SimulatedSeconds,6:0.0} s simulated  {outcome.WallSeconds,6:0.00} s wall  {outcome.Speed,5:0}x");
        return verdict.Problems.Count == 0 ? $"{head} {result}" : $"{head} {result}\n    {string.Join("\n    ", verdict.Problems)}";
    }

    public static string Summary(IReadOnlyList<LevelVerdict> verdicts, double wallSeconds, int threads)
    {
        var passed = verdicts.Count(v => v.Passed);
        var replayed = verdicts.Where(v => v.Outcome is not null).Select(v => v.Outcome!).ToList();
        var threeStars = replayed.Count(o => o.Won && o.Stars == 3);
        var simulated = replayed.Sum(o => o.SimulatedSeconds);
        var meanSpeed = replayed.Count == 0 ? 0 : replayed.Average(o => o.Speed);
        var slowest = replayed.Count == 0 ? null : verdicts.Where(v => v.Outcome is not null).MinBy(v => v.Outcome!.Speed);
        return string.Create(CultureInfo.InvariantCulture,
            $"verify: {passed} of {verdicts.Count} levels pass; {threeStars} solutions take all 3 stars; {simulated:0.0} s simulated, {wallSeconds:0.00} s wall on {threads} {(threads == 1 ? "thread" : "threads")}; " +
            $"mean {meanSpeed:0}x real time per level{(slowest is null ? "" : $" (slowest: level {slowest.LevelNumber}, {slowest.Outcome!.Speed:0}x)")}");
    }
}
