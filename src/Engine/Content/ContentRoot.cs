using System.Collections.Concurrent;
using Engine.Storage;

namespace Engine.Content;

/// <summary>
/// The content folder, and the only way in to it. Paths are relative, with forward slashes; a path that is
/// absolute, that has a <c>..</c> part, or that a symbolic link leads out of the folder is refused before anything
/// is opened, so no file outside the folder is ever read. Only regular files of a bounded size are read: a folder, a
/// pipe or a device in a file's place is refused with a message, never waited on. Parsed files are kept while they
/// stay as they were, so the many games a tool plays on one folder, on any thread, parse each file once.
/// </summary>
public sealed class ContentRoot
{
    public const string FolderName = "content";

    /// <summary>A hundred times the largest content file; a bigger one is refused before it is read into memory.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    // Linux itself stops following a chain of links at 40.
    private const int MaxLinkHops = 40;

    private readonly string realFolder;
    private readonly Func<string, byte[]> readFile;
    private readonly StringComparison pathComparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
    private readonly ConcurrentDictionary<string, ParsedFile> parsed = new(StringComparer.Ordinal);

    public ContentRoot(string folder)
        : this(folder, static path => RegularFile.ReadAll(path, MaxFileBytes))
    {
    }

    /// <param name="readFile">
    /// Opens and reads a file, given the real full path of a file inside the folder. It is the only place a file is
    /// opened, so a test can watch it to prove that no path outside the folder ever gets there.
    /// </param>
    internal ContentRoot(string folder, Func<string, byte[]> readFile)
    {
        this.readFile = readFile;
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!Directory.Exists(Folder))
            throw new ContentException(FolderName, null, null, $"there is no content folder at {Folder}; expected the folder that holds build.json");
        var hops = 0;
        realFolder = Path.TrimEndingDirectorySeparator(RealPath(Folder, ref hops));
    }

    /// <summary>
    /// The folder <c>content</c> beside the executable, where the build copies it; in a macOS application bundle,
    /// where the executable sits in <c>Contents/MacOS</c>, the one in <c>Contents/Resources</c>.
    /// </summary>
    public static ContentRoot BesideExecutable()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, FolderName);
        var inBundle = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Resources", FolderName));
        return new(!Directory.Exists(beside) && Directory.Exists(inBundle) ? inBundle : beside);
    }

    /// <summary>The folder's full path.</summary>
    public string Folder { get; }

    /// <summary>True for a valid relative path that names a file inside the folder.</summary>
    public bool Exists(string path) => TryLocate(path, out var full, out _) && File.Exists(full);

    /// <summary>Reads a whole file; a bad path or an unreadable file throws a <see cref="ContentException"/> naming it.</summary>
    public byte[] ReadBytes(string path) => ReadBytes(path, null);

    /// <summary>
    /// A file parsed as JSON. The parse is shared, and given again while the file has the length and the time of last
    /// writing it had when it was read: nothing changes a parsed tree, so readers on any thread may share it.
    /// </summary>
    public ContentDocument ReadDocument(string path) => ReadDocument(path, null);

    /// <param name="referrer">The value that named the path; errors about the path are reported there.</param>
    internal ContentDocument ReadDocument(string path, ContentNode? referrer)
    {
        if (!TryLocate(path, out var full, out var problem))
            throw Fail(path, referrer, problem);
        var file = new FileInfo(full);
        // Taken before the read, so a file written meanwhile is read again next time.
        var (length, written) = file.Exists ? (file.Length, file.LastWriteTimeUtc) : (-1L, default);
        if (length >= 0 && parsed.TryGetValue(path, out var kept) && kept.Length == length && kept.Written == written)
            return kept.Document;
        var document = ContentDocument.Parse(path, ReadBytes(path, referrer));
        if (length >= 0)
            parsed[path] = new ParsedFile(length, written, document);
        return document;
    }

    /// <param name="referrer">The value that named the path; errors about the path are reported there.</param>
    internal byte[] ReadBytes(string path, ContentNode? referrer)
    {
        if (!TryLocate(path, out var full, out var problem))
            throw Fail(path, referrer, problem);
        if (Directory.Exists(full))
            throw Fail(path, referrer, $"'{path}' is a folder; expected a file");
        if (!File.Exists(full))
            throw Fail(path, referrer, $"there is no file '{path}' in the content folder");
        try
        {
            return readFile(full);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw referrer?.Error($"'{path}' cannot be read: {exception.Message.TrimEnd('.')}; expected a file of JSON", exception)
                ?? new ContentException(path, null, null, $"the file cannot be read: {exception.Message.TrimEnd('.')}; expected a file of JSON", exception);
        }
    }

    /// <summary>Checks a relative path and finds the real file it leads to, every symbolic link on the way followed.</summary>
    internal bool TryLocate(string path, out string fullPath, out string problem)
    {
        fullPath = "";
        if (!IsWellFormed(path, out problem))
            return false;
        var hops = 0;
        string real;
        try
        {
            real = RealPath(Path.Combine(realFolder, path), ref hops);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = $"'{path}' could not be followed: {exception.Message}";
            return false;
        }
        if (hops > MaxLinkHops)
        {
            problem = $"'{path}' goes through a loop of symbolic links; expected a path to a file inside the content folder";
            return false;
        }
        if (!IsInside(real))
        {
            problem = $"'{path}' leads out of the content folder through a symbolic link; expected a path that stays inside it";
            return false;
        }
        fullPath = real;
        return true;
    }

    private static bool IsWellFormed(string path, out string problem)
    {
        problem = "";
        const string expected = "expected a relative path inside the content folder with forward slashes, like \"prefabs/cannon.json\"";
        if (path.Length == 0)
            problem = $"the path is empty; {expected}";
        else if (path.Contains('\\'))
            problem = $"'{path}' contains a backslash; {expected}";
        else if (path[0] == '/' || path.Contains(':') || Path.IsPathRooted(path))
            problem = $"'{path}' is an absolute path; {expected}";
        else if (path.Any(char.IsControl))
            problem = $"'{path}' contains a control character; {expected}";
        else
        {
            var depth = 0;
            foreach (var segment in path.Split('/'))
            {
                depth += segment == ".." ? -1 : 1;
                if (depth < 0)
                    problem = $"'{path}' climbs out with '..'; {expected}";
                else if (segment is "" or ".")
                    problem = $"'{path}' has an empty or '.' part; {expected}";
                if (problem.Length > 0)
                    break;
            }
            if (problem.Length == 0 && path.Split('/').Contains(".."))
                problem = $"'{path}' stays inside the content folder but goes there through '..'; {expected}, here \"{Normalized(path)}\"";
        }
        return problem.Length == 0;
    }

    /// <summary>The path with each <c>..</c> taken back against the part before it.</summary>
    private static string Normalized(string path)
    {
        var parts = new List<string>();
        foreach (var segment in path.Split('/'))
        {
            if (segment == "..")
                parts.RemoveAt(parts.Count - 1);
            else
                parts.Add(segment);
        }
        return string.Join('/', parts);
    }

    // The folder's path ends in a separator only when it is a root of the file system ("/", "C:\").
    private bool IsInside(string real) =>
        real.Length > realFolder.Length
        && real.StartsWith(realFolder, pathComparison)
        && (Path.EndsInDirectorySeparator(realFolder) || real[realFolder.Length] == Path.DirectorySeparatorChar);

    /// <summary>The path with every symbolic link along it replaced by its target; parts that do not exist are kept as they are.</summary>
    private static string RealPath(string path, ref int hops)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        var current = root;
        foreach (var segment in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, segment);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops)
                return next;
            current = RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), ref hops);
        }
        return current;
    }

    private static ContentException Fail(string path, ContentNode? referrer, string problem) =>
        referrer?.Error(problem) ?? new ContentException(path, null, null, problem);

    private readonly record struct ParsedFile(long Length, DateTime Written, ContentDocument Document);
}
