/*
 * Registers keys on a PreferencesStore and checks the value served, the files left in the folder,
 * the log and the Recoveries list. Each test writes prefs.json, and where needed its .bak, before
 * constructing the store, because the constructor loads them. RegisterKey then runs NotANumber on
 * the stored value, and an InvalidDataException from it is what marks the value as damaged and
 * starts the recovery.
 */
using Engine.Core;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// A value that its owner cannot read, inside a preferences file that is itself fine: the backup's value stands in
/// for it when that one reads, the file that held it is kept aside, and no save ever makes that file the backup.
/// </summary>
public sealed class PreferencesKeyTests
{
    private const string Key = "record";

    /// <summary>An owner that reads numbers only.</summary>
    private static void NotANumber(string value)
    {
        if (!int.TryParse(value, out _))
            throw new InvalidDataException($"'{value}' is not a number");
    }

    private static void WriteFile(string path, Dictionary<string, string> values) =>
        File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(values));

    /// <summary>
    /// "no file" and "not JSON" are markers that tell the theory how to set up the .bak file, not
    /// stored values. "three" is stored, and the owner rejects it because it does not parse as a
    /// number.
    /// </summary>
    public static TheoryData<string, string?, string?> Backups => new()
    {
        // What the backup holds under the key (null: no such key), and the value the owner then gets (null: none).
        { "a good value in the backup", "3", "3" },
        { "a damaged value in the backup too", "three", null },
        { "no value in the backup", null, null },
        { "no backup", "no file", null },
        { "a damaged backup", "not JSON", null },
    };

    [Theory]
    [MemberData(nameof(Backups))]
    public void A_damaged_value_gives_way_to_the_backups_and_its_file_is_kept_aside(string backup, string? backupValue, string? expected)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        // "4t" is a sound JSON string that int.TryParse refuses, so only the owner can find the
        // damage. "other" has no owner registered.
        WriteFile(path, new() { [Key] = "4t", ["other"] = "kept" });
        var damagedFile = File.ReadAllBytes(path);
        if (backupValue == "not JSON")
            File.WriteAllText(path + ".bak", "{ not JSON");
        else if (backupValue != "no file")
            WriteFile(path + ".bak", backupValue is null ? new() { ["other"] = "older" } : new() { [Key] = backupValue, ["other"] = "older" });
        // Null stands for no backup, so the comparison after the save also catches a backup that
        // should not have appeared.
        var backupFile = File.Exists(path + ".bak") ? File.ReadAllBytes(path + ".bak") : null;
        var log = new LogCapture();
        var store = new PreferencesStore(folder.Path, log.Log);
        // Loading alone finds nothing wrong; the warning comes only with RegisterKey.
        Assert.Empty(log.Lines);

        store.RegisterKey(Key, "progress", NotANumber);

        // HasKey is asked first to tell a missing key from a stored value. The last argument names
        // the failing case.
        Assert.True(expected == (store.HasKey(Key) ? store.GetString(Key) : null), backup);
        // Just the damaged key is taken from the backup, whose "older" must not replace this
        // value.
        Assert.Equal("kept", store.GetString("other"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        Assert.Equal(damagedFile, File.ReadAllBytes(aside));
        // The file was moved, not copied, so until the next save the surviving values are held in
        // memory only.
        Assert.False(File.Exists(path));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains($"\"{Key}\" in '{path}' cannot be read: '4t' is not a number", line.Message);
        Assert.Contains($"Moved it to '{aside}'", line.Message);
        Assert.Equal([new PreferencesRecovery("progress", expected is not null, aside)], store.Recoveries);

        // Saves go on; the backup stays as it was until a save replaces a good file.
        Assert.True(store.Save());
        Assert.Equal(backupFile, File.Exists(path + ".bak") ? File.ReadAllBytes(path + ".bak") : null);
        // A second store reads from disk, so this checks what was saved and not what the first
        // store remembers.
        var reloaded = new PreferencesStore(folder.Path, new LogCapture().Log);
        Assert.Equal(expected, reloaded.HasKey(Key) ? reloaded.GetString(Key) : null);
        Assert.Equal("kept", reloaded.GetString("other"));
        Assert.Equal(damagedFile, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Two_damaged_values_of_one_file_keep_that_file_aside_once_and_both_are_restored()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        WriteFile(path, new() { ["progress"] = "x", ["settings"] = "y" });
        WriteFile(path + ".bak", new() { ["progress"] = "1", ["settings"] = "2" });
        var store = new PreferencesStore(folder.Path, new LogCapture().Log);

        store.RegisterKey("progress", "progress", NotANumber);
        store.RegisterKey("settings", "settings", NotANumber);

        // The first registration moves the file. The second finds its damage in values already
        // loaded from that file, so it moves nothing and reports the same name.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        Assert.Equal([new PreferencesRecovery("progress", true, aside), new PreferencesRecovery("settings", true, aside)], store.Recoveries);
        Assert.Equal(("1", "2"), (store.GetString("progress"), store.GetString("settings")));
    }

    [Fact]
    public void A_readable_value_and_an_absent_one_change_nothing()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        WriteFile(path, new() { [Key] = "4" });
        var log = new LogCapture();
        var store = new PreferencesStore(folder.Path, log.Log);

        store.RegisterKey(Key, "progress", NotANumber);
        // A key with no value gives the owner nothing to reject, so it does not count as damage.
        store.RegisterKey("absent", "settings", NotANumber);

        Assert.Equal("4", store.GetString(Key));
        Assert.Empty(log.Lines);
        Assert.Empty(store.Recoveries);
        Assert.Equal(["prefs.json"], folder.FileNames());
    }

    [Fact]
    public void A_read_only_store_reads_the_backups_value_but_moves_and_writes_nothing()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        WriteFile(path, new() { [Key] = "x" });
        WriteFile(path + ".bak", new() { [Key] = "2" });
        // Names and bytes are recorded before the store exists, so any later change to the folder
        // shows.
        var files = folder.FileNames().ToDictionary(name => name, name => File.ReadAllBytes(folder.File(name)));
        var log = new LogCapture();

        var store = new PreferencesStore(folder.Path, log.Log, readOnly: true);
        store.RegisterKey(Key, "progress", NotANumber);
        // A read-only store still takes new values in memory; it is Save that refuses.
        store.SetString(Key, "5");

        Assert.Equal("5", store.GetString(Key));
        Assert.False(store.Save());
        Assert.NotNull(store.SaveFailure);
        // The value was damaged, but no file was moved aside, and no recovery is listed.
        Assert.Empty(store.Recoveries);
        Assert.Equal(files.Keys, folder.FileNames());
        Assert.All(files, file => Assert.Equal(file.Value, File.ReadAllBytes(folder.File(file.Key))));
        Assert.Contains("another Shatterball", Assert.Single(log.Lines).Message);
    }
}
