/*
 * Opens a PreferencesStore with startAfresh set, over real files in a temporary folder. The theory
 * plants each combination of main file and backup, then checks that the store starts empty, that
 * the planted bytes sit under new names and that later saves leave them alone. The fact makes the
 * move fail through FailingFileSystem and checks that the constructor throws while both files keep
 * their names.
 */
using Engine.Core;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>A store made to start afresh: the earlier file and its backup are kept aside whole, and neither is read.</summary>
public sealed class PreferencesStoreFreshStartTests
{
    public static TheoryData<bool, bool> Earlier => new()
    {
        { true, true },
        { true, false },
        { false, true },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(Earlier))]
    public void Starting_afresh_keeps_the_file_and_its_backup_aside_whole_and_reads_neither(bool withFile, bool withBackup)
    {
        using var folder = new TempFolder();
        // The main file goes in before the backup and the loops below compare by index, so
        // KeptAsideAtStart has to list them in that order. With only a backup planted, the backup
        // is entry 0.
        var earlier = new List<(string Path, byte[] Bytes)>();
        if (withFile)
            earlier.Add((folder.File(PreferencesStore.FileName), """{"record":"the last save"}"""u8.ToArray()));
        if (withBackup)
            earlier.Add((folder.File(PreferencesStore.FileName + ".bak"), """{"record":"the save before"}"""u8.ToArray()));
        foreach (var (path, bytes) in earlier)
            File.WriteAllBytes(path, bytes);
        var log = new LogCapture();

        var store = new PreferencesStore(folder.Path, log.Log, startAfresh: true);

        Assert.False(store.HasKey("record"));
        Assert.Empty(store.Recoveries);
        Assert.False(File.Exists(store.FilePath) || File.Exists(store.BackupPath));
        Assert.Equal(earlier.Count, store.KeptAsideAtStart.Count);
        for (var i = 0; i < earlier.Count; i++)
        {
            Assert.StartsWith(earlier[i].Path + ".reset-", store.KeptAsideAtStart[i]);
            Assert.Equal(earlier[i].Bytes, File.ReadAllBytes(store.KeptAsideAtStart[i]));
        }
        // This holds for the case with no earlier files too: one Info line is still logged, and
        // the check after it then has no paths to look for.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.All(store.KeptAsideAtStart, aside => Assert.Contains($"'{aside}'", line.Message));

        // The saves that follow never reach the files kept aside, and the next start reads what they wrote.
        store.SetString("record", "fresh");
        Assert.True(store.Save());
        // The second save is what creates a new backup, so both names the store writes to are in
        // use before the kept files are compared again.
        store.SetString("record", "fresher");
        Assert.True(store.Save());
        for (var i = 0; i < earlier.Count; i++)
            Assert.Equal(earlier[i].Bytes, File.ReadAllBytes(store.KeptAsideAtStart[i]));
        Assert.Equal("fresher", new PreferencesStore(folder.Path, new EngineLog()).GetString("record"));
    }

    [Fact]
    public void A_file_that_cannot_be_moved_aside_stops_the_fresh_start_and_keeps_every_value()
    {
        using var folder = new TempFolder();
        var file = folder.File(PreferencesStore.FileName);
        File.WriteAllText(file, """{"record":"the last save"}""");
        File.WriteAllText(file + ".bak", """{"record":"the save before"}""");

        var refused = Assert.Throws<IOException>(() => new PreferencesStore(folder.Path, new EngineLog(), new FailingFileSystem(FileFault.MoveRefused), startAfresh: true));

        Assert.Contains($"'{file}.bak' could not be moved aside", refused.Message);
        Assert.Equal([file, file + ".bak"], Directory.GetFiles(folder.Path).Order());
        // A store opened without startAfresh still reads the main file, so the refused start cost
        // no value.
        Assert.Equal("the last save", new PreferencesStore(folder.Path, new EngineLog()).GetString("record"));
    }
}
