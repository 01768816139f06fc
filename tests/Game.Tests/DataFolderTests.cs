/*
 * Runs whole game sessions against real folders on disk and compares three things: what the game
 * holds in memory, what its files contain afterwards and what it tells the player and the log.
 * Each test prepares a folder (fresh, unusable, read-only, damaged, in use or to be reset), starts
 * a game on it, changes the player data to cause saves and then inspects the results. File
 * contents are captured as bytes before the step that might alter them. Sessions that share a
 * folder run one after another, each disposed before the next starts.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Runtime.Managers;
using Shatterball;

namespace Game.Tests;

/// <summary>
/// The shipped game and its data folder: a fresh one is for the user only; one that cannot be written is said once,
/// in the window and in the log, and the game plays on without saving and without touching the last good record.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// The execute bit lets the owner enter the folder (mode 0700); the files do without it (0600).
    /// </summary>
    private const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// xUnit creates an instance per test, so each test has its own folder, and Dispose removes it
    /// with everything the games left inside.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("shatterball-data-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [SkippableFact]
    public void A_fresh_data_folder_and_every_file_the_game_writes_in_it_are_for_the_user_only()
    {
        // A throw rather than Skip.If, which the platform analyser cannot follow.
        if (OperatingSystem.IsWindows())
            throw new SkipException("Windows has no Unix file modes.");
        // Neither "new" nor "shatterball" exists yet, so the game has to create the whole path
        // itself.
        var folder = Path.Combine(temp, "new", "shatterball");
        using (var session = new GameSession(new SessionOptions { DataFolder = folder, LogToConsole = false, Advertising = new RecordingAdvertising { IsInitialized = true } }))
        {
            session.Start();
            session.Step(1f / 60f);
            using (session.World.Enter())
            {
                // The backup holds the record before the latest one, so it takes more than one
                // save for the .bak file checked below to exist.
                Runtime.Managers.GameManager.Instance.GDPRAcceptButton.OnClick.Execute();
                Runtime.Managers.GameManager.Instance.dataManager.Data.Set_VibroState(false);
            }
        }

        Assert.Equal(UserOnlyFolder, File.GetUnixFileMode(folder));
        var files = Directory.GetFiles(folder);
        Assert.Contains(Path.Combine(folder, PreferencesStore.FileName), files);
        Assert.Contains(Path.Combine(folder, PreferencesStore.FileName + ".bak"), files);
        Assert.Contains(Path.Combine(folder, GameSession.LogFileName), files);
        // The file name is part of the compared pair so that a failure shows which file has the
        // wrong mode.
        foreach (var file in files)
            Assert.Equal((file, UserOnlyFile), (file, File.GetUnixFileMode(file)));
    }

    /// <summary>
    /// Each string is both the name of the case and the key that Unusable switches on. The last one
    /// has no case label and is handled by the default branch, where a misspelt key would end up
    /// too.
    /// </summary>
    public static TheoryData<string> UnusableFolders => new()
    {
        "a file where the folder should be",
        "a folder inside a file",
        "a system folder no one may write in",
    };

    [SkippableTheory]
    [MemberData(nameof(UnusableFolders))]
    public void A_folder_that_cannot_be_written_is_said_once_and_the_game_plays_on(string unusable)
    {
        var folder = Unusable(unusable);
        Skip.If(folder is null, $"'{unusable}' cannot be made on this system.");
        using var game = new HeadlessGame(folder);
        game.Advertising.IsInitialized = true;
        game.Start();
        game.Seconds(0.5f);

        game.GameManager.GDPRAcceptButton.OnClick.Execute();
        game.RunUntil(() => game.ActiveLevel is not null, 5f, "the first level loads although nothing can be saved");
        // Taken once saving has already failed, as the baseline for the comparison after the
        // toggles.
        var linesAfterFirstSave = StorageLines(game);
        var data = game.GameManager.dataManager.Data;
        // Each pass flips the value, so each is a real change to the data; the log must not gain a
        // storage line from any of them.
        for (var toggle = 0; toggle < 20; toggle++)
            data.Set_VibroState(!data.EnableVibro);
        game.Frames(2);

        var notice = game.Session.StorageNotice;
        Assert.True(notice.IsShowing);
        // The notice's title and body are the last texts drawn, so the card lies above the game's
        // own text.
        Assert.Equal([StorageNotice.Title, StorageNotice.Body], TextsOnTop(game, 2));
        Assert.NotEmpty(linesAfterFirstSave);
        Assert.Equal(linesAfterFirstSave, StorageLines(game));
        // The consent stays in force in memory although it could not be stored.
        Assert.True(data.RulesAccepted);
        Assert.DoesNotContain(game.Log, entry => entry.Level == LogLevel.Error && entry.Line.Contains("failed:"));

        // IsShowing ends with the display time, while HasShown stays true for the rest of the
        // session.
        game.Seconds(StorageNotice.ShownSeconds);
        Assert.False(notice.IsShowing);
        Assert.True(notice.HasShown);
    }

    [SkippableFact]
    public void A_folder_that_turns_read_only_keeps_the_last_good_record_while_the_game_plays_on()
    {
        var folder = Path.Combine(temp, "data");
        // The block ends this run before its file is read as the last good record. Level 0 is the
        // first level, so a stored 0 means real progress.
        using (var earlierRun = new HeadlessGame(folder))
        {
            earlierRun.Start();
            earlierRun.Frames(1);
            earlierRun.GameManager.dataManager.Data.Set_LastCompletedLevel(0);
        }
        var lastGood = File.ReadAllBytes(Path.Combine(folder, PreferencesStore.FileName));
        // The folder is read-only just for this block. It has to be writable again for the next
        // run below and for Dispose to delete it.
        using (var readOnly = ReadOnlyFolder.TryMake(folder))
        {
            Skip.If(readOnly is null, "No folder can be made read-only here: neither its permissions nor the immutable flag stop writes.");
            using var game = new HeadlessGame(folder);
            game.Start();
            game.Frames(1);
            var data = game.GameManager.dataManager.Data;
            // Reading still works: the stored progress loads although nothing can be written.
            Assert.Equal(0, data.LastCompletedLevel);

            data.Set_RulesAccepted(true);
            data.Set_LastCompletedLevel(1);
            game.Frames(1);

            Assert.True(game.Session.StorageNotice.IsShowing);
            // Disk and memory now differ on purpose: the file keeps level 0 while the running game
            // goes on with 1.
            Assert.Equal(lastGood, File.ReadAllBytes(Path.Combine(folder, PreferencesStore.FileName)));
            Assert.Equal(1, data.LastCompletedLevel);
        }

        using var nextRun = new HeadlessGame(folder);
        nextRun.Start();
        // The progress made while the folder was read-only is gone, and the next run continues
        // from the last good record without a notice.
        Assert.Equal(0, nextRun.GameManager.dataManager.Data.LastCompletedLevel);
        Assert.False(nextRun.Session.StorageNotice.HasShown);
    }

    [Fact]
    public void A_folder_that_can_be_written_shows_no_notice()
    {
        using var game = new HeadlessGame();
        game.Start();
        game.Frames(1);
        game.GameManager.dataManager.Data.Set_VibroState(false);
        game.Frames(1);

        Assert.False(game.Session.StorageNotice.HasShown);
    }

    [Fact]
    public void A_damaged_record_in_a_good_file_loads_the_backups_level_keeps_both_files_and_says_so_on_a_card()
    {
        var folder = Path.Combine(temp, "data");
        StoreTwoRecords(folder, backupLevel: 3, level: 4);
        var prefs = Path.Combine(folder, PreferencesStore.FileName);
        // The player data is JSON held as a string inside the preferences file, hence the escaped
        // quote in the search text. Turning 4 into t breaks that inner record while the file
        // around it still parses.
        File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("LastCompletedLevel\\\":4", "LastCompletedLevel\\\":t"));
        var damaged = File.ReadAllBytes(prefs);
        var backup = File.ReadAllBytes(prefs + ".bak");

        using var game = new HeadlessGame(folder);
        game.Advertising.IsInitialized = true;
        game.Start();
        game.RunUntil(() => game.ActiveLevel is not null, 5f, "the level after the backup's loads");

        Assert.Equal(3, game.GameManager.dataManager.Data.LastCompletedLevel);
        // The game opens the level after the last completed one: the backup's 3 leads to level 4.
        // The damaged record's 4 would have led to 5.
        Assert.Equal(4, game.ActiveLevel!.Id);
        // Single also proves that exactly one copy was set aside; its bytes must be those of the
        // damaged file.
        var aside = Assert.Single(Directory.GetFiles(folder, PreferencesStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(game.Session.StorageNotice.IsShowing);
        var (title, body) = StorageNotice.RecoveryTexts(Assert.Single(game.Session.Preferences.Recoveries));
        Assert.Equal([title, body], TextsOnTop(game, 2));
        Assert.Equal("Progress restored from the backup", title);
        Assert.Contains(Path.GetFileName(aside), body);

        // A save after the recovery must not push the damaged record over the backup that has just
        // been used.
        game.GameManager.dataManager.Data.Set_VibroState(true);
        Assert.Equal(backup, File.ReadAllBytes(prefs + ".bak"));
        Assert.DoesNotContain(game.Log, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_on_a_card_plays_on_and_writes_nothing_there()
    {
        var folder = Path.Combine(temp, "data");
        StoreTwoRecords(folder, backupLevel: 1, level: 2);
        var logFile = Path.Combine(folder, GameSession.LogFileName);
        // A log that already has text in it shows whether the second game truncates or appends to
        // the first one's file.
        File.WriteAllText(logFile, "the first game's log\n");
        // Captured before the lock is taken, so the lock file is missing here and is added to the
        // expected names at the end.
        var before = Directory.GetFiles(folder).ToDictionary(file => file, File.ReadAllBytes);
        // The test holds the lock itself, in the place of a first running game.
        Assert.True(DataFolderLock.TryTake(folder, out var firstGame));
        using (firstGame)
        {
            using var game = new HeadlessGame(folder);
            game.Advertising.IsInitialized = true;
            game.Start();
            game.RunUntil(() => game.ActiveLevel is not null, 5f, "the level after the saved progress loads");
            var data = game.GameManager.dataManager.Data;
            data.Set_VibroState(!data.EnableVibro);
            // Changes that would normally be saved; 7 must not reach the stored record, whose
            // level 2 makes level 3 the one that loads.
            data.Set_LastCompletedLevel(7);
            game.Frames(1);

            Assert.True(game.Session.DataFolderInUse);
            Assert.Equal(3, game.ActiveLevel!.Id);
            Assert.Equal([StorageNotice.InUseTitle, StorageNotice.InUseBody], TextsOnTop(game, 2));
            Assert.Contains(game.Log, entry => entry.Level == LogLevel.Warning && entry.Line.Contains($"'{folder}' is in use by another Shatterball"));
            game.Seconds(StorageNotice.ShownSeconds);
            Assert.False(game.Session.StorageNotice.IsShowing);
        }
        // The lock file is the only new name, and it stays in the folder after the lock has been
        // released.
        Assert.Equal(before.Keys.Append(Path.Combine(folder, DataFolderLock.FileName)).Order(), Directory.GetFiles(folder).Order());
        Assert.All(before, file => Assert.Equal(file.Value, File.ReadAllBytes(file.Key)));
    }

    [Fact]
    public void A_fresh_start_keeps_the_earlier_progress_aside_says_where_and_plays_from_the_first_level()
    {
        var folder = Path.Combine(temp, "data");
        StoreTwoRecords(folder, backupLevel: 3, level: 4);
        var prefs = Path.Combine(folder, PreferencesStore.FileName);
        // Main file first, backup second. The comparison with KeptAsideAtStart relies on that
        // order, so kept[0] is the former main file.
        var earlier = new[] { File.ReadAllBytes(prefs), File.ReadAllBytes(prefs + ".bak") };

        using var game = new HeadlessGame(folder, resetProgress: true);
        game.Advertising.IsInitialized = true;
        game.Start();
        game.Frames(2);

        var kept = game.Session.Preferences.KeptAsideAtStart;
        Assert.Equal(earlier, kept.Select(File.ReadAllBytes));
        Assert.True(game.Session.StorageNotice.IsShowing);
        // The card names only the former main file; the log line has to name both.
        Assert.Equal([StorageNotice.ResetTitle, StorageNotice.ResetBody(kept[0])], TextsOnTop(game, 2));
        Assert.Contains(Path.GetFileName(kept[0]), StorageNotice.ResetBody(kept[0]));
        Assert.Contains(game.Log, entry => entry.Line.Contains($"'{kept[0]}'") && entry.Line.Contains($"'{kept[1]}'"));

        game.GameManager.GDPRAcceptButton.OnClick.Execute();
        game.RunUntil(() => game.ActiveLevel is not null, 5f, "the first level loads");
        Assert.Equal(0, game.ActiveLevel!.Id);
        // Checked again after the new game has accepted the rules and loaded a level, as its own
        // saves must leave the kept files alone.
        Assert.Equal(earlier, kept.Select(File.ReadAllBytes));
        Assert.DoesNotContain(game.Log, entry => entry.Level is LogLevel.Warning or LogLevel.Error);
    }

    /// <summary>Two saves of an earlier run: the backup holds the first level, the file the second.</summary>
    private static void StoreTwoRecords(string folder, int backupLevel, int level)
    {
        Directory.CreateDirectory(folder);
        var earlierRun = new PreferencesStore(folder, new EngineLog());
        // The order matters: the second save turns the first record into the backup, so the
        // backup's level has to be written first.
        foreach (var completed in new[] { backupLevel, level })
        {
            // With the rules already accepted, a game started on this folder loads its level
            // without the consent button being pressed.
            earlierRun.SetString(DataManager.PlayerDataKey, new Runtime.Models.DataModel(null!) { LastCompletedLevel = completed, RulesAccepted = true }.ToJson());
            Assert.True(earlierRun.Save());
        }
    }

    /// <summary>
    /// Prepares the named kind of folder and returns its path, or null where the system offers
    /// none, which makes the caller skip the test.
    /// </summary>
    private string? Unusable(string kind)
    {
        var file = Path.Combine(temp, "someone's file");
        switch (kind)
        {
            case "a file where the folder should be":
                File.WriteAllText(file, "not a folder");
                return file;
            case "a folder inside a file":
                File.WriteAllText(file, "not a folder");
                // The parent is an ordinary file, so a folder cannot be created at this path.
                return Path.Combine(file, "shatterball");
            default:
                // Exists, and not even root may create a file in it.
                return OperatingSystem.IsLinux() ? "/proc/self" : null;
        }
    }

    /// <summary>The log's lines about the data folder and the preferences: what says that progress is not saved.</summary>
    private static List<string> StorageLines(HeadlessGame game) =>
        game.Log.Select(entry => entry.Line)
            .Where(line => line.Contains("data folder") || line.Contains("preferences") || line.Contains("Could not be written"))
            .ToList();

    /// <summary>The last texts the frame draws, which lie over every other.</summary>
    private static string[] TextsOnTop(HeadlessGame game, int count)
    {
        var render = game.Session.Render;
        // Builds the list afresh, so the texts reflect the game's state at the time of the call.
        render.Build();
        var texts = new List<string>();
        foreach (ref readonly var command in render.DrawList.Commands)
        {
            if (command.Kind == DrawCommandKind.Text)
                texts.Add(command.Text ?? "");
        }
        // Kept in drawing order, so a card's title comes before its body.
        return texts.TakeLast(count).ToArray();
    }
}
