using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// The data folder's lock: held by one at a time, and free again once its holder lets go. (That the system lets go
/// when the holder is killed, the soak's kill test shows: every run after a kill plays on the same folder.)
/// </summary>
public sealed class DataFolderLockTests
{
    [Fact]
    public void The_folder_is_held_by_one_at_a_time_and_free_again_once_let_go()
    {
        using var folder = new TempFolder();

        Assert.True(DataFolderLock.TryTake(folder.Path, out var first));
        Assert.NotNull(first);
        Assert.False(DataFolderLock.TryTake(folder.Path, out var second));
        Assert.Null(second);

        first.Dispose();
        Assert.True(DataFolderLock.TryTake(folder.Path, out var third));
        using (third)
            Assert.Equal(folder.File(DataFolderLock.FileName), third!.FilePath);
    }

    [Fact]
    public void A_folder_where_no_lock_file_can_be_made_is_not_taken_for_one_in_use()
    {
        using var folder = new TempFolder();
        var notAFolder = folder.File("a file");
        File.WriteAllText(notAFolder, "not a folder");

        Assert.True(DataFolderLock.TryTake(notAFolder, out var taken));
        Assert.Null(taken);
    }
}
