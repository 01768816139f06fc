/*
 * Replays or inspects every level in the shipped catalog and fails with a list of the levels that
 * break a rule. The two widest tests spread one job per level over several threads and judge the
 * collected results afterwards; the others replay one level or compare scene lists. Level indexes
 * count from zero in the code and from one in the messages.
 */
using Engine.Art;
using Engine.Content;
using Shatterball.Tools;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Verify;

namespace Game.Tests.Levels;

/// <summary>
/// The proof that the game can be won: every shipped level replayed headless from the root scene with its recorded
/// solution, exactly as <c>Shatterball verify</c> does, on all cores.
/// </summary>
public sealed class ShippedLevelsTests
{
    [Fact]
    public void Every_shipped_level_is_won_by_its_recorded_solution_and_none_after_the_third_without_aiming()
    {
        var content = ContentRoot.BesideExecutable();
        var catalog = LevelCatalog.Read(content);
        // Without this an empty catalog would pass, since there would be no verdict to fail.
        Assert.NotEqual(0, catalog.Count);

        // One sprite library for every replay on every thread, as verify shares it.
        var sprites = SpriteLibrary.Load(content);
        var verdicts = ParallelRunner.Run(catalog.Count, ParallelRunner.DefaultThreads, i => VerifyCommand.Verify(content, i, catalog.Scenes[i], sprites));

        // Failures are gathered before asserting, so one run reports every broken level.
        var failures = verdicts.Where(v => !v.Passed).Select(VerifyCommand.Line).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_mechanism_appears_in_at_least_two_levels()
    {
        var content = ContentRoot.BesideExecutable();
        var catalog = LevelCatalog.Read(content);

        var found = ParallelRunner.Run(catalog.Count, ParallelRunner.DefaultThreads, i =>
        {
            // Each job owns its play and disposes it, so no world is shared between threads.
            using var play = new LevelPlay(content, i);
            Assert.True(play.RunUntilArrived(), $"level {i + 1} arrives");
            var world = play.World;
            var kinds = new List<string>();
            // A switch counts only together with a box in the same level; either alone adds
            // nothing.
            if (world.FindFirst<Activator>() is not null && world.FindFirst<Box>() is not null)
                kinds.Add("switch and box");
            if (world.FindFirst<WindCaster>() is not null)
                kinds.Add("wind");
            if (world.FindFirst<Conveour>() is not null)
                kinds.Add("belt");
            if (world.FindFirst<Jumper>() is not null)
                kinds.Add("jump pad");
            if (world.FindFirst<Rotor>() is not null)
                kinds.Add("rotor");
            return kinds;
        });

        foreach (var kind in new[] { "switch and box", "wind", "belt", "jump pad", "rotor" })
        {
            // Results stand in level order, so position i is level i + 1 in the message.
            var levels = Enumerable.Range(0, found.Length).Where(i => found[i].Contains(kind)).Select(i => i + 1).ToList();
            Assert.True(levels.Count >= 2, $"{kind} appears in level(s) {string.Join(", ", levels)} only");
        }
    }

    [Fact]
    public void The_first_level_teaches_tapping_and_is_won_by_a_tap_without_any_aim()
    {
        var content = ContentRoot.BesideExecutable();

        // Uses generated straight-ahead gestures and not the recorded solution, so a win proves
        // that no aim is needed.
        var outcome = LevelReplay.Run(content, 0, StraightAhead.Gestures(1, StraightAhead.Intervals[^1]));

        Assert.True(outcome.Won, outcome.Describe());
    }

    [Fact]
    public void Every_level_scene_of_the_build_list_is_played_once()
    {
        var content = ContentRoot.BesideExecutable();
        var catalog = LevelCatalog.Read(content);
        var scenes = new ContentSceneSource(new ContentLoader(content, new ComponentRegistry()));
        // Scene 0 is the root and is skipped: with five scenes the range yields 1 to 4.
        var levels = Enumerable.Range(1, scenes.SceneCount - 1).Select(scenes.SceneName).Where(name => name.StartsWith("level_", StringComparison.Ordinal));

        // Sorting both sides leaves the playing order free, while a scene left out or listed twice
        // still fails.
        Assert.Equal(levels.Order(), catalog.Scenes.Order());
    }
}
