namespace Shatterball.Tools.Replay;

/// <summary>Throw-away folders for the tools' games: each play saves its record, and the solver plays thousands.</summary>
public static class ScratchFolder
{
    // A memory file system where the machine has one: the store syncs every save to disk, which on a real disk costs
    // more than the whole play.
    private const string MemoryFolder = "/dev/shm";

    public static string Create(string prefix)
    {
        if (!OperatingSystem.IsWindows() && Directory.Exists(MemoryFolder))
        {
            try
            {
                var folder = Path.Combine(MemoryFolder, prefix + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                return folder;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // Not writable here: the ordinary temporary folder will do.
            }
        }
        return Directory.CreateTempSubdirectory(prefix).FullName;
    }
}
