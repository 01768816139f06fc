namespace Engine.Storage;

/// <summary>
/// One running game per data folder: an advisory lock on a file in the folder, held while this lives. The system
/// releases it when the process ends, however it ends, so a crash or a kill never leaves the folder locked. A second
/// game on the same folder finds it held and plays without writing there, so the two never save over each other.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "shatterball.lock";

    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly FileStream file;

    private DataFolderLock(FileStream file) => this.file = file;

    public string FilePath => file.Name;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. False when another game holds it. True otherwise, with
    /// <paramref name="taken"/> null when no lock file can be made there (a read-only folder): then nothing can be
    /// saved there either, and no other game can take the folder from this one.
    /// </summary>
    public static bool TryTake(string folder, out DataFolderLock? taken)
    {
        taken = null;
        var path = Path.Combine(folder, FileName);
        // Sharing nothing is what takes the lock: an exclusive advisory lock on Unix, a share lock on Windows.
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerReadWrite;
        try
        {
            taken = new DataFolderLock(new FileStream(path, options));
            return true;
        }
        catch (IOException) when (IsHeldElsewhere(path))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose() => file.Dispose();

    /// <summary>A lock file that exists and cannot be opened even to be read while it is held by another.</summary>
    private static bool IsHeldElsewhere(string path)
    {
        if (!File.Exists(path))
            return false;
        try
        {
            new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite).Dispose();
            return false;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
