/*
 * Covers the ordinary life of a PreferencesStore on disk: values surviving a reload, the backup
 * trailing one save behind, restoring from that backup, refusing text that cannot be encoded, file
 * permissions and the cleanup of temporary files. Each test works in its own TempFolder and
 * usually opens a second store, or parses the file through RecordIn, to see what really reached
 * the disk. Stores that are expected to log get a LogCapture of their own, so that messages from
 * the setup do not mix in.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferencesStoreTests
{
    // Text the writer must escape or encode carefully: quotes, backslashes, control characters,
    // non-Latin scripts, characters outside the basic plane, and the record text the game stores.
    private static readonly Dictionary<string, string> TrickyValues = new()
    {
        ["plain"] = "value",
        ["empty"] = "",
        [""] = "an empty key",
        ["quotes"] = "say \"hi\" and 'bye'",
        ["backslashes"] = @"C:\path\to\file \\ \u0041",
        ["controls"] = "line\nbreak\r\ttab\u0001\u001f\0end",
        ["unicode"] = "ünïcödé 日本語 ключ 😀🎯",
        ["ключ 🔑"] = "a non-Latin key",
        ["separators"] = "\u2028\u2029",
        ["markup"] = "</script><b>&amp;</b>",
        ["GAME_PLAYER_DATA"] = """{"LastCompletedLevel":-1,"RulesAccepted":false,"EnableVibro":true,"level_1_tutor_required":true,"level_2_tutor_required":true,"level_3_tutor_required":true}""",
    };

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load_unchanged()
    {
        using var folder = new TempFolder();
        var store = new PreferencesStore(folder.Path, new LogCapture().Log);
        foreach (var (key, value) in TrickyValues)
            store.SetString(key, value);
        // A key that is set and deleted before the save must not reach the file at all.
        store.SetString("deleted", "gone after the save");
        store.DeleteKey("deleted");
        Assert.True(store.Save());

        var log = new LogCapture();
        var reloaded = new PreferencesStore(folder.Path, log.Log);

        foreach (var (key, value) in TrickyValues)
        {
            // HasKey is checked apart from the value, and the fallback "missing" is none of the
            // stored values, so a lost key cannot pass for the entry whose value is empty.
            Assert.True(reloaded.HasKey(key), key);
            Assert.Equal(value, reloaded.GetString(key, "missing"));
        }
        Assert.False(reloaded.HasKey("deleted"));
        Assert.Equal("fallback", reloaded.GetString("deleted", "fallback"));
        Assert.Empty(log.Lines);
        Assert.Equal(["prefs.json"], folder.FileNames());
    }

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_as_the_backup()
    {
        using var folder = new TempFolder();
        var store = new PreferencesStore(folder.Path, new LogCapture().Log);

        store.SetString("record", "first");
        Assert.True(store.Save());
        // The first save replaces no file, so there is nothing to keep as a backup yet.
        Assert.False(File.Exists(store.BackupPath));

        store.SetString("record", "second");
        Assert.True(store.Save());
        Assert.Equal("second", RecordIn(store.FilePath));
        Assert.Equal("first", RecordIn(store.BackupPath));

        // Saving without a change writes nothing, so the backup still holds the save before.
        store.SetString("record", "second");
        Assert.True(store.Save());
        Assert.Equal("first", RecordIn(store.BackupPath));

        store.SetString("record", "third");
        Assert.True(store.Save());
        Assert.Equal("third", RecordIn(store.FilePath));
        // The backup trails by one written save: none after "first", then "first" behind "second",
        // then "second" behind "third".
        Assert.Equal("second", RecordIn(store.BackupPath));
    }

    [Fact]
    public void A_missing_file_is_restored_from_the_backup()
    {
        using var folder = new TempFolder();
        var first = new PreferencesStore(folder.Path, new LogCapture().Log);
        first.SetString("record", "older");
        first.Save();
        first.SetString("record", "newer");
        first.Save();
        // Only the backup is left now, and it is one save behind, so "older" is the best that can
        // be recovered.
        File.Delete(first.FilePath);

        var log = new LogCapture();
        var store = new PreferencesStore(folder.Path, log.Log);

        Assert.Equal("older", store.GetString("record"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(store.FilePath, line.Message);
        Assert.Contains(store.BackupPath, line.Message);

        // The next save puts the main file back even though no value changed.
        Assert.True(store.Save());
        Assert.Equal("older", RecordIn(store.FilePath));
        // There was no main file for this save to replace, so the backup keeps what it held.
        Assert.Equal("older", RecordIn(store.BackupPath));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("value")]
    public void Text_with_an_unpaired_surrogate_is_refused_rather_than_stored_altered(string which)
    {
        using var folder = new TempFolder();
        var store = new PreferencesStore(folder.Path, new LogCapture().Log);
        const string broken = "half a pair: \uD83D";

        var error = Assert.Throws<ArgumentException>(() =>
            store.SetString(which == "key" ? broken : "key", which == "value" ? broken : "value"));

        // The case name doubles as the expected parameter name, so the exception has to point at
        // the argument that carries the broken text.
        Assert.Equal(which, error.ParamName);
        // In the "value" case the key itself is valid, and it must not be left behind without its
        // value.
        Assert.False(store.HasKey(which == "key" ? broken : "key"));
    }

    [Fact]
    public void The_files_are_readable_by_the_user_only()
    {
        // File.GetUnixFileMode is not supported on Windows, so the test returns early there and
        // counts as passed.
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        var store = new PreferencesStore(folder.Path, new LogCapture().Log);
        store.SetString("record", "first");
        store.Save();
        // The second save brings the backup into being, so that its mode can be checked as well.
        store.SetString("record", "second");
        store.Save();

        const UnixFileMode ownerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The comparison is exact: one extra bit for group, others or execution fails it.
        Assert.Equal(ownerReadWrite, File.GetUnixFileMode(store.FilePath));
        Assert.Equal(ownerReadWrite, File.GetUnixFileMode(store.BackupPath));
    }

    [Fact]
    public void Temporary_files_of_killed_processes_are_removed_and_those_of_running_ones_kept()
    {
        using var folder = new TempFolder();
        const int running = 1; // the init process of the system or container
        const int gone = int.MaxValue; // above every system's largest process id
        var path = folder.File(PreferencesStore.FileName);
        File.WriteAllText($"{path}.{running}.tmp", "");
        File.WriteAllText($"{path}.{gone}.tmp", "");
        // "notes" is not a process id, so the cleanup cannot tie this file to a dead process and
        // has to leave it.
        File.WriteAllText($"{path}.notes.tmp", "");

        // Opening the store is enough to run the cleanup; nothing is saved here.
        _ = new PreferencesStore(folder.Path, new LogCapture().Log);

        Assert.Equal([$"prefs.json.{running}.tmp", "prefs.json.notes.tmp"], folder.FileNames());
    }

    /// <summary>
    /// Parses the one file directly, because a store could fall back to the backup and hide what
    /// this file holds. A file without "record" throws and so fails the test.
    /// </summary>
    private static string RecordIn(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.GetProperty("record").GetString()!;
    }
}
