/*
 * Fires shots in a test level through a LevelPlayer and checks what the AttemptRecorder holds in
 * memory and what it leaves on disk. A restart ends the running attempt, and that is when its file
 * is written, so tests fire, call Restart, then parse the file at KeptPath. The recorder starts
 * afresh with the next attempt, so anything to be compared later has to be read before the
 * restart.
 */
using Runtime.Gameplay.Tests;

namespace Runtime.Oracle.Tests;

/// <summary>
/// The game records each attempt's shots as they are fired and keeps the last attempt at each level in the data
/// folder when the attempt ends, for the user only and never through a link.
/// </summary>
public sealed class AttemptRecorderTests : IDisposable
{
    private readonly LevelPlayer player = new();

    public void Dispose() => player.Dispose();

    private AttemptRecorder Recorder => player.Game.World.FindFirst<AttemptRecorder>()!;

    private string KeptPath => Path.Combine(player.DataFolder, AttemptFiles.FolderName, "test_level_shelves.json");

    [Fact]
    public void Each_shot_is_recorded_with_the_step_after_which_it_went_and_the_barrel_as_it_fired()
    {
        player.StartPlay();
        player.AimAt(-20f);
        // Read before the tap, so that it bounds the shot's step from below.
        var step = Recorder.Steps;
        var barrel = player.Cannon.Gun!.LocalRotation;
        player.Tap();
        player.Game.Seconds(0.5f);
        player.Tap();

        var shots = Recorder.Shots;
        Assert.Equal(2, shots.Count);
        // The press and the release come a frame apart, and the click with the release: two frames, at most two steps.
        Assert.InRange(shots[0].Step, step, step + 2);
        Assert.Equal(barrel, shots[0].Aim);
        // Half a second is 25 steps at 50 a second, and the tap's two frames at 60 a second add
        // 1.67: the gap of about 26.67 falls on 26 or 27.
        Assert.InRange(shots[1].Step - shots[0].Step, 26, 27);
    }

    [Fact]
    public void A_restart_keeps_the_attempt_that_fired_and_the_next_attempt_counts_its_steps_from_its_own_arrival()
    {
        player.StartPlay();
        player.AimAt(-60.7f);
        player.Tap();
        player.Game.Seconds(2f);
        var fired = Recorder.Attempt!;
        Restart();

        var kept = Recording.Parse(KeptPath, File.ReadAllBytes(KeptPath));
        Assert.Equal("test_level_shelves", kept.Scene);
        Assert.Equal(fired.Shots, kept.Shots);
        Assert.Equal((fired.Broken, false), (kept.Broken, kept.Won));
        Assert.Empty(Recorder.Shots);
        Assert.InRange(Recorder.Steps, 0, 2);
        // The owner alone may read and write the kept file. Windows has no Unix file mode to ask
        // for.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeptPath));

        // An attempt that fires nothing leaves the kept one as it was.
        Restart();
        Assert.Equal(fired.Shots, Recording.Parse(KeptPath, File.ReadAllBytes(KeptPath)).Shots);
    }

    [SkippableFact]
    public void A_link_in_the_place_of_the_kept_attempt_is_replaced_and_a_linked_folder_refused_and_neither_is_written_through()
    {
        if (OperatingSystem.IsWindows())
            throw new SkipException("Links need privileges on Windows.");
        var outside = Path.Combine(player.DataFolder, "outside");
        Directory.CreateDirectory(outside);
        var target = Path.Combine(outside, "target.json");
        File.WriteAllText(target, "not the game's");
        // No attempt has been kept yet, so the folder has to be made before a link can be planted
        // in it.
        Directory.CreateDirectory(Path.GetDirectoryName(KeptPath)!);
        File.CreateSymbolicLink(KeptPath, target);

        player.StartPlay();
        player.Tap();
        Restart();

        Assert.Equal("not the game's", File.ReadAllText(target));
        Assert.Null(new FileInfo(KeptPath).LinkTarget);
        Assert.Single(Recording.Parse(KeptPath, File.ReadAllBytes(KeptPath)).Shots);

        // Now the folder itself becomes the link, and a write that followed it would land beside
        // target.json.
        Directory.Delete(Path.GetDirectoryName(KeptPath)!, recursive: true);
        Directory.CreateSymbolicLink(Path.GetDirectoryName(KeptPath)!, outside);
        player.Tap();
        Restart();

        Assert.Equal(["target.json"], Directory.GetFiles(outside).Select(Path.GetFileName));
        Assert.Contains(player.Game.Log, entry => entry.Line.Contains("could not be kept") && entry.Line.Contains("symbolic link"));
    }

    /// <summary>
    /// The old level may still be active and started when the reload is asked for, so the wait also
    /// demands a different level object.
    /// </summary>
    private void Restart()
    {
        var old = player.Level;
        player.Game.GameManager.levelManager.ReloadActiveLevel(() => player.Level.StartLevel());
        player.Game.RunUntil(() => player.Game.ActiveLevel is { isStarted: true } level && level != old, 2f, "the level is back and started");
    }
}
