/*
 * Checks how a PreferencesStore behaves when it cannot write: Save returns false, the values stay
 * readable in memory and repeated failures log a single error. The theory injects a fault through
 * FailingFileSystem after two good saves, then lifts it to see the same store recover. The fact
 * passes a plain file as the data folder, so there the real file system causes the failure.
 */
using Engine.Core;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferencesStoreSaveFailureTests
{
    [Theory]
    [InlineData(FileFault.DiskFullWhileWriting)]
    [InlineData(FileFault.FlushFails)]
    [InlineData(FileFault.ReadOnlyFolder)]
    internal void A_save_that_cannot_write_keeps_the_last_good_file_and_the_values_in_memory(FileFault fault)
    {
        using var folder = new TempFolder();
        var earlier = new PreferencesStore(folder.Path, new LogCapture().Log);
        earlier.SetString("record", "first");
        earlier.Save();
        // A second save is needed for a backup to exist: the file now holds "second" and the
        // backup "first", and both are compared byte for byte later.
        earlier.SetString("record", "second");
        earlier.Save();
        var fileBefore = File.ReadAllBytes(earlier.FilePath);
        var backupBefore = File.ReadAllBytes(earlier.BackupPath);

        var files = new FailingFileSystem(fault);
        var log = new LogCapture();
        var store = new PreferencesStore(folder.Path, log.Log, files);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // A new value each time gives every attempt something to write; the last one, attempt
            // 2, is what memory must hold afterwards.
            store.SetString("record", $"third, attempt {attempt}");
            Assert.False(store.Save());
        }

        Assert.Equal("third, attempt 2", store.GetString("record"));
        Assert.Equal(fileBefore, File.ReadAllBytes(store.FilePath));
        Assert.Equal(backupBefore, File.ReadAllBytes(store.BackupPath));
        // The failed attempts may leave no temporary file behind.
        Assert.Equal(["prefs.json", "prefs.json.bak"], folder.FileNames());
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(store.FilePath, line.Message);
        Assert.NotNull(store.SaveFailure);
        Assert.Contains(store.SaveFailure, line.Message);

        files.Failing = false;
        // No value is set after the fault is lifted, so this passes only if the store still counts
        // the failed value as unsaved and writes it now.
        Assert.True(store.Save());
        Assert.Null(store.SaveFailure);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains(store.FilePath));
        Assert.Equal("third, attempt 2", new PreferencesStore(folder.Path, new LogCapture().Log).GetString("record"));
    }

    [Fact]
    public void A_data_folder_that_is_not_a_folder_fails_the_saves_without_breaking_the_game()
    {
        using var folder = new TempFolder();
        var notAFolder = folder.File("data");
        File.WriteAllText(notAFolder, "someone else's file");
        var log = new LogCapture();

        var store = new PreferencesStore(notAFolder, log.Log);
        store.SetString("record", "progress");

        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.Equal("progress", store.GetString("record"));
        Assert.Equal("someone else's file", File.ReadAllText(notAFolder));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
    }
}
