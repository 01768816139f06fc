/*
 * Damages a private copy of the shipped content in one way per test and checks the exact complaint
 * that follows. The constructor copies the content to a temporary folder, a test edits a scene, a
 * solution or the settings there, and Dispose deletes the folder. Most tests then pass a level
 * index and scene name to the verify command and inspect its verdict; others start a game session
 * or run a replay directly. Edits must be on disk before the catalog or level is read.
 */
using System.Text.RegularExpressions;
using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Verify;

namespace Game.Tests.Levels;

/// <summary>
/// What <c>verify</c> and the game say when a level and its solution no longer fit, or the content is unusable: a copy
/// of the shipped content, changed.
/// </summary>
public sealed class BrokenSolutionTests : IDisposable
{
    /// <summary>
    /// Each test instance has its own folder, so edits cannot reach the shipped content or another
    /// test.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("shatterball-content-").FullName;

    public BrokenSolutionTests() => Copy(ContentRoot.BesideExecutable().Folder, folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private ContentRoot Content => new(folder);

    [Fact]
    public void A_solution_that_no_longer_wins_names_the_level_and_the_bottles_and_shots_it_left()
    {
        var path = Recording.SolutionPath("level_01");
        var solution = Recording.Read(Content, path);
        // Only the first gesture stays. It opens the level and fires nothing, which is why the
        // expected line reads "after 0 of" the shots.
        Write(path, solution with { Gestures = solution.Gestures.Take(1).ToList() });

        var verdict = VerifyCommand.Verify(Content, 0, LevelCatalog.Read(Content).Scenes[0]);

        Assert.False(verdict.Passed);
        var line = VerifyCommand.Line(verdict);
        Assert.StartsWith("level  1 ", line);
        // The counts are matched as digits, so rebalancing the level does not break the test,
        // while the zero shots stay literal.
        Assert.Matches(@"solutions/level_01\.json no longer wins: undecided: \d+ of \d+ bottles? left after 0 of \d+ shots", line);
    }

    [Fact]
    public void A_solution_recorded_on_another_scene_is_not_replayed()
    {
        var path = Recording.SolutionPath("level_01");
        // The file keeps its name and only the scene recorded inside it changes, so the two
        // disagree.
        Write(path, Recording.Read(Content, path) with { Scene = "level_99" });

        var verdict = VerifyCommand.Verify(Content, 0, LevelCatalog.Read(Content).Scenes[0]);

        // No outcome means that the replay never ran: the mismatch is found before any play.
        Assert.Null(verdict.Outcome);
        Assert.Equal("solutions/level_01.json was recorded on scene 'level_99'; a solution is named after its scene, so it belongs in solutions/level_99.json, and level 1 needs one of its own: record it with `Shatterball solve --level 1`", Assert.Single(verdict.Problems));
    }

    [Fact]
    public void A_level_inserted_before_another_renames_no_solution()
    {
        // The third level's scene played second, so the second's plays third: each keeps its own solution by its scene.
        var settings = Path.Combine(folder, LevelCatalog.SettingsPath);
        // The replacement depends on how the settings file spells its list. If that text is not
        // found nothing changes, and the scene names asserted below expose it.
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("[1, 2, 3, 4,", "[1, 3, 2, 4,"));
        var catalog = LevelCatalog.Read(Content);

        var second = VerifyCommand.Verify(Content, 1, catalog.Scenes[1]);
        var third = VerifyCommand.Verify(Content, 2, catalog.Scenes[2]);

        // Index 1 now plays level_03 and index 2 level_02. Both can pass only if the solution is
        // looked up by scene name and not by position.
        Assert.Equal(("level_03", "level_02"), (second.Scene, third.Scene));
        Assert.True(second.Passed, VerifyCommand.Line(second));
        Assert.True(third.Passed, VerifyCommand.Line(third));
    }

    [Fact]
    public void A_level_that_names_a_missing_prefab_fails_with_the_loader_message_and_the_others_still_play()
    {
        var scene = Path.Combine(folder, "scenes", LevelCatalog.Read(Content).Scenes[1] + ".json");
        // The scene still parses; only the prefab it refers to is absent, so the failure comes
        // from resolving the reference.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("prefabs/cannon.json", "prefabs/mortar.json"));

        var broken = VerifyCommand.Verify(Content, 1, LevelCatalog.Read(Content).Scenes[1]);
        // Verified after the broken level in the same process, to show that one failed load does
        // not spoil the next.
        var next = VerifyCommand.Verify(Content, 0, LevelCatalog.Read(Content).Scenes[0]);

        // The message has to lead to the spot: file, line, JSON path and the missing name. Line
        // and object index are left open because scene edits move them.
        Assert.Matches(@"^the level does not load: scenes/level_02\.json, line \d+, \$\.objects\[\d+\]\.prefab: there is no file 'prefabs/mortar\.json'", Assert.Single(broken.Problems));
        Assert.True(next.Passed, VerifyCommand.Line(next));
    }

    [Fact]
    public void A_missing_solution_says_how_to_record_one()
    {
        File.Delete(Path.Combine(folder, Recording.SolutionPath("level_02")));

        var verdict = VerifyCommand.Verify(Content, 1, LevelCatalog.Read(Content).Scenes[1]);

        // The index passed in is 1, but the command in the message counts levels from one, hence
        // "--level 2".
        Assert.Equal("there is no solutions/level_02.json; record one with `Shatterball solve --level 2`", Assert.Single(verdict.Problems));
    }

    [Fact]
    public void A_level_after_the_third_that_straight_shots_win_fails_as_teaching_nothing()
    {
        // The first level, which one tap wins, played as the fourth, with its own solution.
        var settings = Path.Combine(folder, LevelCatalog.SettingsPath);
        // All four entries point at the same scene, so the verdicts below can differ only through
        // the position in the list.
        File.WriteAllText(settings, """{ "LevelScenes": [1, 1, 1, 1], "BottleCrashTolerance": 25 }""");

        var first = VerifyCommand.Verify(Content, 0, "level_01");
        var fourth = VerifyCommand.Verify(Content, 3, "level_01");

        Assert.True(first.Passed, VerifyCommand.Line(first));
        Assert.False(fourth.Passed);
        // The recorded solution still wins; the verdict fails solely because straight shots win
        // too, a rule that spares the first three levels.
        Assert.True(fourth.Outcome!.Won);
        Assert.Contains("it is won without aiming, by firing every shot straight ahead", Assert.Single(fourth.Problems));
    }

    [Theory]
    [InlineData("[0, 1]", 0, "0 is the root scene, which stays loaded")]
    [InlineData("[1, 99]", 1, "build.json has no scene 99")]
    public void Level_scenes_that_name_no_level_stop_the_game_at_start_with_the_line_and_the_place(string levelScenes, int entry, string problem)
    {
        var settings = Path.Combine(folder, LevelCatalog.SettingsPath);
        // The whole shipped list has to match this text. When levels are added or removed, update
        // it here, or the settings stay valid and no exception is thrown.
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("[1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24]", levelScenes));
        var data = Directory.CreateTempSubdirectory("shatterball-data-").FullName;
        try
        {
            // The session is made inside the delegate, so it is disposed when Start throws, before
            // the data folder is deleted in the finally block.
            var atStart = Assert.Throws<ContentException>(() =>
            {
                using var session = new Shatterball.GameSession(new Shatterball.SessionOptions { DataFolder = data, Content = Content, LogToConsole = false, LogToFile = false });
                session.Start();
            });
            var inTools = Assert.Throws<ContentException>(() => LevelCatalog.Read(Content));

            // The path points at the offending entry and not just the list: for [1, 99] it is
            // $.LevelScenes[1], because entry 0 is valid.
            Assert.Equal((LevelCatalog.SettingsPath, 4, $"$.LevelScenes[{entry}]"), (atStart.File, atStart.Line, atStart.JsonPath));
            Assert.Contains(problem, atStart.Problem);
            // Game and tools must word the error identically, so either one leads to the same
            // place.
            Assert.Equal(atStart.Message, inTools.Message);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_level_without_a_shot_is_refused_where_it_says_so()
    {
        var scene = Path.Combine(folder, "scenes", LevelCatalog.Read(Content).Scenes[1] + ".json");
        // Replaces the number whatever it is, so the test does not depend on the level's shipped
        // ammunition.
        File.WriteAllText(scene, Regex.Replace(File.ReadAllText(scene), @"""AmmoDefault"": \d+", "\"AmmoDefault\": 0"));

        var verdict = VerifyCommand.Verify(Content, 1, LevelCatalog.Read(Content).Scenes[1]);

        Assert.Matches(@"^the level does not load: scenes/level_02\.json, line \d+, \$\.objects\[\d+\]\.components\.LevelController\.AmmoDefault: expected a number above zero, found the number 0$", Assert.Single(verdict.Problems));
    }

    [Fact]
    public void A_replay_that_never_decides_stops_at_the_time_a_replay_gives_a_level()
    {
        // The start tap and no shot: the level neither wins nor fails, and a patience of an hour would wait all of it.
        var outcome = LevelReplay.Run(Content, 0, [Gesture.Tap(30, new System.Numerics.Vector2(540f, 860f))], patienceSeconds: 3600f);

        Assert.True(outcome.Arrived);
        Assert.False(outcome.Won || outcome.Lost);
        Assert.Equal(Recording.TimeLimitFrames, outcome.LevelFrame);
    }

    private void Write(string path, Recording solution) => File.WriteAllText(Path.Combine(folder, path), solution.Format());

    private static void Copy(string from, string to)
    {
        // Directories come first because File.Copy does not create missing folders.
        foreach (var directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
