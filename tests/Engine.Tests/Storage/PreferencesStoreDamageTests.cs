/*
 * Puts damaged content, or something that is not a regular file, where the preferences file
 * belongs and checks how PreferencesStore copes. The constructor does the recovery: it moves the
 * thing aside under a stamped name, logs a warning and loads the .bak file if that can be read.
 * Setting a value, saving and opening a second store then show that play can go on. If the move is
 * refused, Save must fail and leave both files as they were.
 */
using System.Text;
using Engine.Core;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferencesStoreDamageTests
{
    /// <summary>
    /// Serves as the sound backup and as the base for several damaged forms. The text of "record"
    /// shows that a value came from the backup.
    /// </summary>
    private const string GoodText = """{"record":"from the backup","other":"kept"}""";

    /// <summary>
    /// Each entry must fail to read as one JSON object of strings. The first 20 characters of
    /// GoodText end inside its first value, just after "from the ", and the zeros after a complete
    /// object check that trailing bytes are not ignored.
    /// </summary>
    private static readonly Dictionary<string, byte[]> DamagedFiles = new()
    {
        ["empty file"] = [],
        ["truncated JSON"] = Encoding.UTF8.GetBytes(GoodText[..20]),
        ["garbage bytes"] = [0x8B, 0x1F, 0xFF, 0x00, 0xC3, 0x28, 0x7B, 0x22, 0xFE, 0x0A],
        ["an array"] = """["record","value"]"""u8.ToArray(),
        ["an object with a number value"] = """{"record":"value","level":3}"""u8.ToArray(),
        ["an object with a null value"] = """{"record":null}"""u8.ToArray(),
        ["an object with a nested object"] = """{"record":{"level":3}}"""u8.ToArray(),
        ["a bare string"] = "\"record\""u8.ToArray(),
        ["zeros of the full length"] = new byte[GoodText.Length],
        ["a good object followed by zeros"] = [.. Encoding.UTF8.GetBytes(GoodText), .. new byte[64]],
        ["invalid UTF-8 inside a string"] = [.. "{\"record\":\""u8, 0xC3, 0x28, .. "\"}"u8],
    };

    /// <summary>
    /// Passes names, which the theory looks up in DamagedFiles. Its 11 entries, each with and
    /// without a backup, give 22 rows.
    /// </summary>
    public static TheoryData<string, bool> Cases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var name in DamagedFiles.Keys)
        {
            cases.Add(name, true);
            cases.Add(name, false);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_moved_aside_and_reported_and_the_backup_used_if_there_is_one(string damage, bool withBackup)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        var damaged = DamagedFiles[damage];
        File.WriteAllBytes(path, damaged);
        if (withBackup)
            File.WriteAllText(path + ".bak", GoodText);

        var log = new LogCapture();
        var store = new PreferencesStore(folder.Path, log.Log);

        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        // The pattern ends at the Z, so a lone damaged file gets no further suffix.
        Assert.Matches(@"prefs\.json\.damaged-\d{8}T\d{6}Z$", aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.False(File.Exists(path));

        // "absent" is the default handed in by the caller, which comes back when there was no
        // backup to load.
        Assert.Equal(withBackup ? "from the backup" : "absent", store.GetString("record", "absent"));
        Assert.Equal(withBackup, store.HasKey("other"));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains($"'{path}'", line.Message);
        Assert.Contains("expected a JSON object whose values are all strings", line.Message);
        Assert.Contains($"Moved it to '{aside}'", line.Message);

        // Play goes on: the next save writes a good file and leaves the damaged one where it was put.
        store.SetString("record", "after the damage");
        Assert.True(store.Save());
        Assert.Equal("after the damage", new PreferencesStore(folder.Path, new LogCapture().Log).GetString("record"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_damaged_backup_behind_a_damaged_file_is_moved_aside_too_and_the_store_starts_empty()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        File.WriteAllText(path, "{\"record\":");
        File.WriteAllText(path + ".bak", "[]");

        var log = new LogCapture();
        var store = new PreferencesStore(folder.Path, log.Log);

        Assert.False(store.HasKey("record"));
        // This pattern does not match the backup's name, which has ".bak" before ".damaged", so
        // the two files are counted apart.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.bak.damaged-*"));
        Assert.Equal(2, log.Lines.Count);
        // The closing quote right after the path keeps the line about the .bak file from matching
        // here.
        Assert.Contains(log.Lines, l => l.Message.Contains($"'{path}'"));
        Assert.Contains(log.Lines, l => l.Message.Contains($"'{path}.bak'") && l.Message.Contains("empty"));
    }

    [Fact]
    public void A_file_damaged_again_within_the_same_second_gets_its_own_name()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);

        File.WriteAllText(path, "first damage");
        // The store is discarded because its constructor does the moving. Two in a row normally
        // fall within one second, so the stamp alone cannot tell their files apart.
        _ = new PreferencesStore(folder.Path, new LogCapture().Log);
        File.WriteAllText(path, "second damage");
        _ = new PreferencesStore(folder.Path, new LogCapture().Log);

        var asides = Directory.GetFiles(folder.Path, "prefs.json.damaged-*");
        // The contents are sorted because GetFiles promises no order.
        Assert.Equal(["first damage", "second damage"], asides.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_saved_over()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        File.WriteAllText(path, "{ damaged");
        File.WriteAllText(path + ".bak", GoodText);

        var log = new LogCapture();
        // Failing starts out true, so the move is refused from the constructor on.
        var store = new PreferencesStore(folder.Path, log.Log, new FailingFileSystem(FileFault.MoveRefused));
        store.SetString("record", "new progress");

        Assert.False(store.Save());
        // The refused save does not lose the new value, which stays readable in memory.
        Assert.Equal("new progress", store.GetString("record"));
        Assert.Equal("{ damaged", File.ReadAllText(path));
        Assert.Equal(GoodText, File.ReadAllText(path + ".bak"));
        Assert.Contains(log.Lines, l => l.Message.Contains($"'{path}'") && l.Message.Contains("could not be moved aside"));
    }

    public static TheoryData<string> ThingsInPlaceOfTheFile => new() { "a folder", "a named pipe", "a file too large to be preferences" };

    [UnixTheory]
    [MemberData(nameof(ThingsInPlaceOfTheFile))]
    public void Something_other_than_a_file_in_its_place_is_said_for_what_it_is_and_moved_aside_without_blocking(string thing)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferencesStore.FileName);
        File.WriteAllText(path + ".bak", GoodText);
        // The wording expected in the warning for each thing. A pipe shares its message with an
        // empty file.
        var said = thing switch
        {
            "a folder" => "it is a folder, not a file",
            "a named pipe" => "it is empty, or it is a pipe or a device rather than a file",
            _ => $"it is larger than the {PreferencesStore.MaxFileBytes} bytes such a file may hold",
        };
        // The folder gets a file inside, to check that its contents move with it. The large file
        // is one byte over MaxFileBytes, the smallest size to be refused.
        if (thing == "a folder")
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(path).FullName, "inside"), "someone's");
        else if (thing == "a named pipe")
            NamedPipe.Make(path);
        else
            File.WriteAllBytes(path, new byte[PreferencesStore.MaxFileBytes + 1]);

        var log = new LogCapture();
        // The constructor reads the path, and a plain open of a pipe would wait for a writer, so
        // construction is what must be guarded.
        var store = NamedPipe.MustNotBlock(path, () => new PreferencesStore(folder.Path, log.Log));

        Assert.Equal("from the backup", store.GetString("record"));
        var line = Assert.Single(log.Lines).Message;
        Assert.Contains($"'{path}' cannot be read ({said})", line);
        // GetFileSystemEntries lists folders too; GetFiles would miss the one moved aside.
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder.Path, "prefs.json.damaged-*"));
        Assert.Contains($"Moved it to '{aside}'", line);
        if (thing == "a folder")
            Assert.Equal("someone's", File.ReadAllText(Path.Combine(aside, "inside")));
        // Moving the thing away has freed the path, so an ordinary save can put a regular file
        // there.
        store.SetString("record", "saved again");
        Assert.True(store.Save());
        Assert.Equal("saved again", new PreferencesStore(folder.Path, new LogCapture().Log).GetString("record"));
    }
}
