using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// The two file-system calls .NET does not offer: a hard link, and flushing a folder's entries to disk.
/// Unix only.
/// </summary>
internal static class PosixFileCalls
{
    private const int ReadOnly = 0;
    private const int InvalidArgument = 22; // EINVAL, the same number on Linux, macOS and the BSDs

    /// <summary>Makes <paramref name="newPath"/> a second name of the file at <paramref name="existingPath"/>.</summary>
    public static bool TryLink(string existingPath, string newPath) => Link(existingPath, newPath) == 0;

    /// <summary>
    /// Flushes the folder's entries, so a rename inside it survives a power cut. A folder that cannot be
    /// opened, or a file system that does not sync folders, is left as it is: there is nothing more to do.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        var descriptor = Open(folder, ReadOnly);
        if (descriptor < 0)
            return;
        try
        {
            if (FileSync(descriptor) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error != InvalidArgument)
                    throw new IOException($"Cannot flush the folder '{folder}' to disk (error {error}).");
            }
        }
        finally
        {
            Close(descriptor);
        }
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(string existingPath, string newPath);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FileSync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
