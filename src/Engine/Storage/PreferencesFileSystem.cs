using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The file operations behind the preferences store. Replacing a file goes through a temporary file
/// flushed to disk and a rename, so a crash or a kill at any moment leaves the old or the new file in
/// place, never a torn one. Tests derive from this to fail a step the way a full disk or a read-only
/// folder does.
/// </summary>
internal class PreferencesFileSystem
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Puts <paramref name="content"/> at <paramref name="path"/>; the file that was there stays
    /// available at <paramref name="backupPath"/>. The file at <paramref name="path"/> is never opened for writing.
    /// </summary>
    public void Replace(string path, string backupPath, ReadOnlySpan<byte> content)
    {
        var temporaryPath = TemporaryPath(path, Environment.ProcessId);
        try
        {
            using (var temporary = CreateTemporary(temporaryPath))
                WriteTemporary(temporary, content);
            if (File.Exists(path))
                KeepAsBackup(path, backupPath);
            File.Move(temporaryPath, path, overwrite: true);
        }
        catch (Exception)
        {
            TryDelete(temporaryPath);
            throw;
        }

        // The rename lives in the folder's entries; without this a power cut may still undo it.
        if (!OperatingSystem.IsWindows())
            PosixFileCalls.SyncFolder(Path.GetDirectoryName(path)!);
    }

    /// <summary>
    /// Deletes temporary files that a killed process left beside <paramref name="path"/>. Those of
    /// processes still running are in use and stay.
    /// </summary>
    public void RemoveAbandonedTemporaries(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var prefix = Path.GetFileName(path) + ".";
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + TemporarySuffix))
            {
                var name = Path.GetFileName(file);
                var owner = name[prefix.Length..^TemporarySuffix.Length];
                if (int.TryParse(owner, out var processId) && processId != Environment.ProcessId && !IsRunning(processId))
                    TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers cost a little disk space and nothing else; the next start tries again.
        }
    }

    /// <summary>Renames a file, or a folder in its place, without replacing anything at <paramref name="destination"/>.</summary>
    public virtual void Move(string source, string destination)
    {
        if (Directory.Exists(source))
            Directory.Move(source, destination);
        else
            File.Move(source, destination, overwrite: false);
    }

    /// <summary>
    /// One temporary name per process, so two running copies of the game never write into the same
    /// temporary file; the last rename wins, and each renamed file is whole.
    /// </summary>
    internal static string TemporaryPath(string path, int processId) => $"{path}.{processId}{TemporarySuffix}";

    protected virtual FileStream CreateTemporary(string temporaryPath)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerReadWrite;
        return new FileStream(temporaryPath, options);
    }

    protected virtual void WriteTemporary(FileStream temporary, ReadOnlySpan<byte> content)
    {
        temporary.Write(content);
        temporary.Flush(flushToDisk: true);
    }

    private static void KeepAsBackup(string path, string backupPath)
    {
        File.Delete(backupPath);
        // A hard link keeps the old file under the backup name without copying it, and the real file
        // stays in place until the rename replaces it. Copying serves file systems without links.
        if (OperatingSystem.IsWindows() || !PosixFileCalls.TryLink(path, backupPath))
            File.Copy(path, backupPath);
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        catch (Win32Exception)
        {
            // Not ours to inspect: someone else's running process.
            return true;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is removed at the next start.
        }
    }
}
