/*
 * Checks that the player record survives from run to run as text under one preferences key, and
 * what happens when that text is damaged or cannot be written. A test seeds the stored preferences
 * through the fixture before `game.Start()`, since the record is read at start. It then changes
 * the record through its setters, which save by themselves, and compares the stored text, the log
 * and the files on disk. A second `GameFixture` on the same data folder plays the part of the next
 * run.
 */
using System.Text.RegularExpressions;
using R3;
using Engine.Core;
using Engine.Storage;
using Game.Tests;
using Runtime.Models;

namespace Runtime.Managers.Tests;

public class DataManagerTests : IDisposable
{
    /// <summary>
    /// Compared character for character with what is stored, so a change to a key's name, its place
    /// or its default value fails the tests that use it.
    /// </summary>
    private const string DefaultText =
        """{"LastCompletedLevel":-1,"RulesAccepted":false,"EnableVibro":true,"level_1_tutor_required":true,"level_2_tutor_required":true,"level_3_tutor_required":true}""";

    private const string Saved = "<color=green><b>DATA: </b></color>Has been saved.";
    private const string Loaded = "<color=green><b>DATA: </b></color>Has been loaded.";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// fixture; `Dispose` ends it after the case.
    /// </summary>
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private DataManager Data => game.GameManager.dataManager;

    /// <summary>
    /// Keeps the lines tagged `DATA: ` in the order they were logged, so output from other managers
    /// does not disturb the exact counts.
    /// </summary>
    private List<string> DataLines() => game.Log.Select(entry => entry.Line).Where(line => line.Contains("DATA: ")).ToList();

    [Fact]
    public void AFirstRunKeepsTheDefaultsQuietlyAndItsFirstSaveWritesTheDefaultText()
    {
        game.Start();

        Assert.Equal(-1, Data.Data.LastCompletedLevel);
        Assert.Empty(DataLines());
        // Starting alone leaves the key unwritten; it appears with the first save below.
        Assert.False(game.ReadStoredPreferences().HasKey(DataManager.PlayerDataKey));

        Data.SaveData();

        Assert.Equal(DefaultText, game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey));
        Assert.Equal([Saved], DataLines());
    }

    [Fact]
    public void ARecordSavedInOneRunIsReadInTheNext()
    {
        game.Start();
        Data.Data.Set_LastCompletedLevel(6);
        Data.Data.Set_VibroState(false);
        Data.Data.Set_Level_2_Tutor_Required(false);

        // The first fixture is still open here. The second can read the record only because each
        // setter has already written it to disk, not because the first run was closed.
        using var nextRun = new GameFixture(dataFolder: game.DataFolder);
        nextRun.Start();

        var record = nextRun.GameManager.dataManager.Data;
        // Level 6, vibro off and the second tutor flag off were set above; the other three values
        // must come back at their defaults.
        Assert.Equal((6, false, false, true, false, true),
            (record.LastCompletedLevel, record.RulesAccepted, record.EnableVibro, record.level_1_tutor_required, record.level_2_tutor_required, record.level_3_tutor_required));
        Assert.Contains(Loaded, nextRun.Log.Select(entry => entry.Line));
    }

    /// <summary>
    /// The first three entries hand a setter the value the record already holds. The tutor entries
    /// pass false while the default is true, so their first call does change the record and the
    /// second is the one without a change.
    /// </summary>
    public static TheoryData<string, Action<DataModel>> UnchangingSetters => new()
    {
        { "Set_LastCompletedLevel", record => record.Set_LastCompletedLevel(record.LastCompletedLevel) },
        { "Set_RulesAccepted", record => record.Set_RulesAccepted(record.RulesAccepted) },
        { "Set_VibroState", record => record.Set_VibroState(record.EnableVibro) },
        { "Set_Level_1_Tutor_Required", record => record.Set_Level_1_Tutor_Required(false) },
        { "Set_Level_2_Tutor_Required", record => record.Set_Level_2_Tutor_Required(false) },
        { "Set_Level_3_Tutor_Required", record => record.Set_Level_3_Tutor_Required(false) },
    };

    [Theory]
    [MemberData(nameof(UnchangingSetters))]
    public void ASetterSavesAndReportsEveryTimeAlsoWithoutAChange(string setter, Action<DataModel> set)
    {
        game.Start();
        var saved = new List<DataModel>();
        Data.DataSaved.Subscribe(saved.Add);

        set(Data.Data);
        set(Data.Data);

        // `Assert.Equal` takes no message, so the count goes through `Assert.True` to put the
        // setter's name in a failure.
        Assert.True(saved.Count == 2, setter);
        // Subscribers receive the live record itself, not a copy of it.
        Assert.All(saved, record => Assert.Same(Data.Data, record));
        Assert.Equal([Saved, Saved], DataLines());
        Assert.Equal(Data.Data.ToJson(), game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey));
    }

    [Fact]
    public void ALowerLevelReplacesAHigherOne()
    {
        // The setter stores what it is given and does not keep the highest level: 9 is stored, 2
        // is set, and 2 is written.
        game.StoreRecord("""{"LastCompletedLevel":9}""");
        game.Start();

        Data.Data.Set_LastCompletedLevel(2);

        Assert.StartsWith("""{"LastCompletedLevel":2,""", game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey));
    }

    /// <summary>
    /// Differs from the defaults in the level, the rules, the vibro and two tutor flags, so a
    /// recovered record cannot be mistaken for a fresh one. The keys stand in the order `ToJson`
    /// writes them, as the text is compared whole. With `$$`, single braces are literal and
    /// `{{level}}` is filled in.
    /// </summary>
    private static string Record(int level) =>
        $$"""{"LastCompletedLevel":{{level}},"RulesAccepted":true,"EnableVibro":false,"level_1_tutor_required":false,"level_2_tutor_required":false,"level_3_tutor_required":true}""";

    private string PreferencesFile => Path.Combine(game.DataFolder, PreferencesStore.FileName);

    private string[] FilesKeptAside() => Directory.GetFiles(game.DataFolder, PreferencesStore.FileName + ".damaged-*");

    /// <summary>Damage inside the preferences file, which itself stays valid JSON: the record text under its key changed.</summary>
    public static TheoryData<string, string> DamagedRecords => new()
    {
        { "a flipped character", """{"LastCompletedLevel":t,"RulesAccepted":true}""" },
        { "a level out of range", """{"LastCompletedLevel":-7,"RulesAccepted":true}""" },
        { "a level of the wrong type", """{"LastCompletedLevel":"4","RulesAccepted":true}""" },
        { "cut short", """{"LastCompletedLevel":4,"RulesAcc""" },
        { "not an object", "[]" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void ADamagedRecordFallsBackToTheBackupsAndItsFileIsKeptAsideNeverBecomingTheBackup(string damage, string damaged)
    {
        // The order matters: the second store pushes the first record into the `.bak` file,
        // leaving the good record as the backup and the damaged one in the main file.
        game.StoreRecord(Record(3));
        game.StoreRecord(damaged);
        var damagedFile = File.ReadAllBytes(PreferencesFile);
        var backup = File.ReadAllBytes(PreferencesFile + ".bak");

        game.Start();

        Assert.True(Record(3) == Data.Data.ToJson(), damage);
        var aside = Assert.Single(FilesKeptAside());
        Assert.Equal(damagedFile, File.ReadAllBytes(aside));
        var report = Assert.Single(game.LinesAt(LogLevel.Warning));
        Assert.Contains($"\"{DataManager.PlayerDataKey}\" in '{PreferencesFile}' cannot be read", report);
        Assert.Contains("expected " + DataModel.ExpectedShape, report);
        Assert.Contains($"Moved it to '{aside}'", report);
        Assert.Contains("backup", report);
        var recovery = Assert.Single(game.Preferences.Recoveries);
        Assert.Equal(new PreferencesRecovery(DataManager.PlayerDataDescription, FromBackup: true, aside), recovery);

        // Play goes on, and save after save the backup is still the good record until a good one replaces it.
        Data.Data.Set_VibroState(true);
        Assert.Equal(backup, File.ReadAllBytes(PreferencesFile + ".bak"));
        Data.Data.Set_LastCompletedLevel(4);
        // Two saves have gone by since the recovery, and neither may touch the file that was moved
        // aside.
        Assert.Equal(damagedFile, File.ReadAllBytes(aside));
        using var nextRun = new GameFixture(dataFolder: game.DataFolder);
        nextRun.Start();
        Assert.Equal(4, nextRun.GameManager.dataManager.Data.LastCompletedLevel);
        // The damage is reported in the run that met it; once a good record has been saved, the
        // next run logs nothing above Info.
        Assert.DoesNotContain(nextRun.Log, entry => entry.Level != LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void ADamagedRecordWithoutAGoodBackupLeavesTheDefaultsAndItsFileIsKeptAside(string damage, string damaged)
    {
        // Stored once, with no good record before it, so there is nothing to fall back to and the
        // defaults must serve.
        game.StoreRecord(damaged);
        var damagedFile = File.ReadAllBytes(PreferencesFile);

        game.Start();

        Assert.True(DefaultText == Data.Data.ToJson(), damage);
        var aside = Assert.Single(FilesKeptAside());
        Assert.Equal(damagedFile, File.ReadAllBytes(aside));
        Assert.Contains("starts from its defaults", Assert.Single(game.LinesAt(LogLevel.Warning)));
        Assert.False(Assert.Single(game.Preferences.Recoveries).FromBackup);

        Data.Data.Set_RulesAccepted(true);

        Assert.StartsWith("""{"LastCompletedLevel":-1,"RulesAccepted":true,""", game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey));
        Assert.Equal(damagedFile, File.ReadAllBytes(aside));
    }

    [Fact]
    public void DamageRunAfterRunFallsBackToTheSameGoodBackupEachTimeAndKeepsEveryDamagedFile()
    {
        // After these two stores the backup holds level 3 and the main file level 4.
        game.StoreRecord(Record(3));
        game.StoreRecord(Record(4));
        var backup = File.ReadAllBytes(PreferencesFile + ".bak");
        // The repeated "t" checks that damage of a kind already seen still gets a file of its own:
        // three runs must leave three.
        foreach (var flipped in new[] { "t", "x", "t" })
        {
            // The record is a JSON string inside a JSON file, so its quotes are stored escaped,
            // and the pattern matches a backslash before the quote. `LastCompletedLevel\":4`
            // becomes `LastCompletedLevel\":t`: the outer file stays valid and only the record is
            // broken. One digit is replaced, so the level must have just one.
            File.WriteAllText(PreferencesFile, Regex.Replace(File.ReadAllText(PreferencesFile), @"(LastCompletedLevel\\"":)\d", "${1}" + flipped));
            using var run = new GameFixture(dataFolder: game.DataFolder);
            run.Start();
            Assert.Equal(3, run.GameManager.dataManager.Data.LastCompletedLevel);
            // The damaged file was moved away at start, so this save puts a readable main file
            // back, with a digit for the next round to flip.
            run.GameManager.dataManager.Data.Set_VibroState(true);
        }

        Assert.Equal(3, FilesKeptAside().Length);
        Assert.Equal(backup, File.ReadAllBytes(PreferencesFile + ".bak"));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsNotReportedAsSaved()
    {
        // A file where the data folder should be: nothing can be written there.
        var file = Path.Combine(game.DataFolder, "someone's file");
        File.WriteAllText(file, "not a folder");
        // A folder cannot be created beneath a plain file, so writing to this path fails.
        using var run = new GameFixture(dataFolder: Path.Combine(file, "data"));
        run.Start();
        var data = run.GameManager.dataManager;
        var saved = 0;
        data.DataSaved.Subscribe(_ => saved++);

        data.Data.Set_VibroState(false);

        // `DataSaved` fires even though the write failed, and the record in memory keeps the new
        // value. Only the log tells the failure, so a subscriber cannot take the event as proof of
        // a write.
        Assert.Equal(1, saved);
        Assert.False(data.Data.EnableVibro);
        // `Single` also rules out a "Has been saved." line next to the warning.
        var line = Assert.Single(run.Log.Select(entry => entry.Line), line => line.Contains("DATA: "));
        Assert.StartsWith("<color=yellow><b>DATA: </b></color>Could not be written to ", line);
        Assert.Contains(run.LinesAt(LogLevel.Error), error => error.Contains("Cannot save the preferences"));
    }
}
