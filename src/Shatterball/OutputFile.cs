namespace Shatterball;

/// <summary>
/// Checks a file that a command will write (a screenshot, a contact sheet) before any work starts, so that a path
/// that cannot be written is refused at once with its reason instead of failing after a minute of rendering.
/// </summary>
internal static class OutputFile
{
    /// <summary>Why <paramref name="path"/> cannot be written, or null when it can; the folders it needs may not exist yet.</summary>
    public static string? Refusal(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file path: {exception.Message}";
        }
        if (Directory.Exists(full))
            return $"{full} is a folder; expected a file to write";
        if (File.Exists(full))
            return (File.GetAttributes(full) & FileAttributes.ReadOnly) != 0 ? $"{full} exists and is read-only" : null;
        // The folders that do not exist yet are made when the file is written, below the nearest one that does.
        var folder = Path.GetDirectoryName(full);
        while (folder is not null && !Directory.Exists(folder))
        {
            if (File.Exists(folder))
                return $"cannot write {full}: {folder} is a file, not a folder";
            folder = Path.GetDirectoryName(folder);
        }
        if (folder is null)
            return $"cannot write {full}: none of the folders above it exists";
        return CanCreateIn(folder) ? null : $"cannot write {full}: the folder {folder} is not writable";
    }

    /// <summary>Creates a probe file in the folder, deleted as it is closed: permissions, read-only disks and full inode tables all show.</summary>
    private static bool CanCreateIn(string folder)
    {
        try
        {
            var probe = Path.Combine(folder, $".shatterball-write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using var handle = File.OpenHandle(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
