using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>
/// The file-system calls .NET does not offer: a hard link, flushing a folder's entries to disk, and opening a file
/// for writing without following a symbolic link in its place. Unix only.
/// </summary>
internal static class PosixFileCalls
{
    private const int ReadOnly = 0;
    private const int WriteOnly = 1;
    private const int InvalidArgument = 22; // EINVAL, the same number on Linux, macOS and the BSDs

    /// <summary>
    /// The flags of <c>open</c> that writing without following a link needs, which differ between systems (and, for
    /// the one that refuses links, between Linux's processors); null where they are not known.
    /// </summary>
    private static readonly (int NoFollow, int NonBlocking, int Append, int Truncate, int CloseOnExec)? OpenFlags =
        OperatingSystem.IsMacOS() ? (0x100, 0x4, 0x8, 0x400, 0x1000000)
        : !OperatingSystem.IsLinux() ? null
        : RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => (0x20000, 0x800, 0x400, 0x200, 0x80000),
            Architecture.Arm64 or Architecture.Arm => (0x8000, 0x800, 0x400, 0x200, 0x80000),
            _ => null,
        };

    /// <summary>True where <see cref="TryOpenForWritingNoFollow"/> can refuse a link at the moment of opening.</summary>
    public static bool CanOpenWithoutFollowing => OpenFlags is not null;

    /// <summary>
    /// Opens an existing file for writing, at its end or emptied, failing rather than following a symbolic link in
    /// its place and rather than waiting for a reader of a pipe. Returns null with the system's error number on failure.
    /// </summary>
    public static SafeFileHandle? TryOpenForWritingNoFollow(string path, bool append, out int error)
    {
        var flags = OpenFlags ?? throw new PlatformNotSupportedException("The flags of open are not known on this system.");
        var descriptor = Open(path, WriteOnly | flags.NoFollow | flags.NonBlocking | flags.CloseOnExec | (append ? flags.Append : flags.Truncate));
        error = descriptor < 0 ? Marshal.GetLastPInvokeError() : 0;
        return descriptor < 0 ? null : new SafeFileHandle(descriptor, ownsHandle: true);
    }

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
