using System.Numerics;
using Engine.Content;
using Engine.Core;
using Runtime.Oracle;
using Shatterball.Tools;
using Shatterball.Tools.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Tests.Tools.Oracle;

/// <summary>
/// The live solver headless, on shipped levels: from part of a solution it finds a win with the solution's stars or
/// more, which replays as found; from an attempt that threw away a shot on a level that needs both, it says it found
/// none; from a whole solution, that the attempt has won.
/// </summary>
public sealed class OracleCommandTests : IDisposable
{
    private static readonly ContentRoot Content = ContentRoot.BesideExecutable();

    private readonly string folder = Directory.CreateTempSubdirectory("shatterball-oracle-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(5, "first shot", "winnable: 2 of 3 shots left", 0)]
    [InlineData(7, "wasted shot", "no win found: 1 of 2 shots left", 1)]
    [InlineData(1, "whole solution", "won: 1 of 3 shots left", 0)]
    public void The_search_from_an_attempt_ends_with_what_it_found_and_says_so_in_its_exit_code(int level, string attempt, string last, int exit)
    {
        var solution = SolutionShots(level - 1);
        IReadOnlyList<RecordedShot> shots = attempt switch
        {
            "first shot" => solution.Shots.Take(1).ToArray(),
            // Up and to the left, over everything: the level needs both its shots.
            "wasted shot" => [new RecordedShot(solution.Shots[0].Step, Rotation.AngleAxis(20f, Vector3.UnitZ))],
            _ => solution.Shots,
        };
        var file = Path.Combine(folder, "attempt.json");
        File.WriteAllText(file, (solution with { Shots = shots }).Format());
        var written = Path.Combine(folder, "line.json");
        var output = new StringWriter();

        // A budget no search here comes near, so that only the beam decides, on a busy machine as on an idle one.
        var code = CommandLine.Run(["oracle", "--level", $"{level}", "--attempt", file, "--write", written, "--threads", "4", "--seconds", "3600"], output, output);

        var lines = output.ToString().TrimEnd().Split('\n');
        Assert.True(code == exit && lines[^1].StartsWith(last, StringComparison.Ordinal), output.ToString());
        if (exit != 0)
        {
            Assert.False(File.Exists(written), "nothing is written without a win");
            return;
        }
        // The line found replays headless to a win with the stars it was found with, at least the solution's.
        var line = Recording.Parse(written, File.ReadAllBytes(written));
        Assert.Equal(shots, line.Shots.Take(shots.Count));
        var replayed = LevelReplay.Run(Content, level - 1, line);
        Assert.True(replayed.Won, replayed.Describe());
        Assert.Equal(line.Stars, replayed.Stars);
        Assert.True(line.Stars >= solution.Stars, $"{line.Stars} stars found, the solution takes {solution.Stars}");
    }

    /// <summary>The shipped solution of a level, with the shots the game recorded as it was played.</summary>
    private static Recording SolutionShots(int levelIndex)
    {
        using var play = new LevelPlay(Content, levelIndex);
        var solution = LevelCatalog.ReadSolution(Content, levelIndex);
        play.Schedule(solution);
        play.RunUntilArrived();
        play.RunUntilDecided(LevelReplay.PatienceSeconds);
        return play.World.FindFirst<AttemptRecorder>()!.Attempt! with { Stars = solution.Stars };
    }
}
