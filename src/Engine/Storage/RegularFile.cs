namespace Engine.Storage;

/// <summary>
/// Files taken only when they are regular files. A folder, a pipe or a device where a file should be is refused
/// with a message that says so, instead of blocking on it or reading it forever; a read stops at a bound, so a huge
/// file cannot exhaust memory; and a file is written for the user only, never through a symbolic link in its place.
/// </summary>
public static class RegularFile
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// The whole of the regular file at <paramref name="path"/>, which may hold at most <paramref name="maxBytes"/>.
    /// Symbolic links on the way are followed.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path (or <see cref="DirectoryNotFoundException"/>: nor its folder).</exception>
    /// <exception cref="IOException">Something else is there; the message says what, like "it is a folder, not a file".</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        if (Directory.Exists(path))
            throw new IOException("it is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists)
            throw new FileNotFoundException("there is no such file", path);
        // A pipe, a device and a socket have no length, and opening or reading one may wait or never end.
        if (info.Length == 0)
            throw new IOException("it is empty, or it is a pipe or a device rather than a file");
        if (info.Length > maxBytes)
            throw TooLarge(maxBytes);

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        // The file may grow while it is read; the bound holds all the same.
        var buffer = new byte[info.Length];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes)
                    throw TooLarge(maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, 2L * length));
            }
            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
                break;
            length += read;
        }
        if (length > maxBytes)
            throw TooLarge(maxBytes);
        return length == buffer.Length ? buffer : buffer[..length];
    }

    /// <summary>
    /// Opens the file at <paramref name="path"/> for writing, at its end or emptied, made for the user only if it is
    /// missing. A symbolic link, a folder, a pipe or a device in its place is refused with an <see cref="IOException"/>
    /// that says so; nothing is written through it.
    /// </summary>
    public static FileStream OpenForWriting(string path, bool append)
    {
        CreateIfMissing(path);
        FileStream stream;
        if (PosixFileCalls.CanOpenWithoutFollowing)
        {
            var handle = PosixFileCalls.TryOpenForWritingNoFollow(path, append, out var error)
                ?? throw new IOException(Refusal(path) ?? $"'{path}' cannot be opened for writing (error {error})");
            stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        else
        {
            // Where the system's flags are not known, the place is looked at just before it is opened.
            if (Refusal(path) is { } refusal)
                throw new IOException(refusal);
            stream = new FileStream(path, append ? FileMode.Append : FileMode.Truncate, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        // A pipe or a device cannot seek: only a regular file is ever written.
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException($"'{path}' is a pipe or a device, not a regular file; nothing is written to it");
        }
        if (append)
            stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>
    /// Puts <paramref name="content"/> at <paramref name="path"/> whole or not at all: it goes to a temporary file
    /// beside it, made new for the user only (never through a link), flushed to disk and renamed over the path, so a
    /// crash leaves the old file or the new one. A link at the path is replaced, not followed; a folder there is
    /// refused with an <see cref="IOException"/> that says so.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content)
    {
        if (Directory.Exists(path))
            throw new IOException($"'{path}' is a folder, not a file");
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        // A leftover of this process id from an earlier run, or whatever a link there leads to, is not ours to write.
        File.Delete(temporary);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerReadWrite;
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
        if (!OperatingSystem.IsWindows())
            PosixFileCalls.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    private static void CreateIfMissing(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerReadWrite;
        try
        {
            // Creating only what does not exist never follows a link, not even one that leads nowhere.
            new FileStream(path, options).Dispose();
        }
        catch (IOException) when (Path.Exists(path) || IsLink(path))
        {
            // Something is there already; the open decides whether it may be written.
        }
    }

    /// <summary>Why the place cannot be written through, or null when it holds a regular file.</summary>
    private static string? Refusal(string path) =>
        IsLink(path) ? $"'{path}' is a symbolic link; the game writes only to a file of its own there, never through a link"
        : Directory.Exists(path) ? $"'{path}' is a folder, not a file"
        : null;

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    private static IOException TooLarge(int maxBytes) =>
        new($"it is larger than the {maxBytes} bytes such a file may hold");
}
