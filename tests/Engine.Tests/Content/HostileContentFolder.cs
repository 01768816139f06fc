using System.Runtime.InteropServices;
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>
/// A content folder of shipped and made-up files in a temporary directory of its own, with a file outside it and
/// symbolic links that lead out (relative, absolute, through a chain, in a loop) beside links that stay inside.
/// Its <see cref="Root"/> records every file it opens, and each one that lies outside the folder once every link
/// is followed. One folder serves many cases: <see cref="Hold"/> rewrites only the files a case changes.
/// </summary>
internal sealed class HostileContentFolder : IDisposable
{
    /// <summary>A valid scene: were the loader ever to open it, the load would succeed and only the record would tell.</summary>
    public const string OutsideFile = "outside.json";

    public HostileContentFolder(IReadOnlyDictionary<string, byte[]> files)
    {
        Parent = Directory.CreateTempSubdirectory("shatterball-hostile-").FullName;
        Folder = Path.Combine(Parent, "content");
        Directory.CreateDirectory(Folder);
        Hold(files);
        File.WriteAllText(Path.Combine(Parent, OutsideFile), """{ "objects": [ { "name": "Outside" } ] }""");
        Link("out", "..");
        Link("abs", Parent);
        Link("chain", "hop1");
        Link("hop1", "hop2");
        Link("hop2", "..");
        Link("loop", "loop");
        Link("mirror", "scenes");
        Link("scenes/escape.json", $"../../{OutsideFile}");
        Link("prefabs/absolute.json", Path.Combine(Parent, OutsideFile));
        Link("prefabs/alias.json", "cannon.json");
        realFolder = RealPath(Folder) ?? throw new DirectoryNotFoundException(Folder);
        Root = new ContentRoot(Folder, Read);
    }

    /// <summary>The names that <see cref="HostileContentFolder"/> adds, for generators of paths to try.</summary>
    public static readonly string[] LinkNames = ["out", "abs", "chain", "hop1", "hop2", "loop", "mirror", "escape.json", "absolute.json", "alias.json", OutsideFile];

    private readonly string realFolder;
    private readonly Dictionary<string, byte[]> held = new();
    private readonly List<string> opened = new();
    private readonly List<string> openedOutside = new();

    public string Parent { get; }

    public string Folder { get; }

    public ContentRoot Root { get; }

    public IReadOnlyList<string> Opened => opened;

    /// <summary>Files opened whose real path is not inside the folder; empty unless the root has a fault.</summary>
    public IReadOnlyList<string> OpenedOutside => openedOutside;

    /// <summary>Makes the folder hold these files and forgets what was opened before.</summary>
    public void Hold(IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var (path, bytes) in files)
        {
            if (held.TryGetValue(path, out var current) && ReferenceEquals(current, bytes))
                continue;
            var full = Path.Combine(Folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            held[path] = bytes;
        }
        opened.Clear();
        openedOutside.Clear();
    }

    public void Dispose() => Directory.Delete(Parent, recursive: true);

    /// <summary>
    /// The name inside the folder that a relative path leads to once every link is followed ('mirror/level.json'
    /// is 'scenes/level.json'), or null when it leads outside or nowhere.
    /// </summary>
    public string? NameInside(string relative)
    {
        var real = RealPath(Path.Combine(Folder, relative));
        return real is not null && real.StartsWith(realFolder + "/", StringComparison.Ordinal) ? real[(realFolder.Length + 1)..] : null;
    }

    private byte[] Read(string path)
    {
        opened.Add(path);
        var real = RealPath(path);
        if (real is null || !real.StartsWith(realFolder + "/", StringComparison.Ordinal))
            openedOutside.Add($"{path} (really {real ?? "nothing"})");
        return File.ReadAllBytes(path);
    }

    private void Link(string path, string target)
    {
        var full = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.CreateSymbolicLink(full, target);
    }

    /// <summary>The operating system's own answer to where a path leads, every link followed; null when it leads nowhere.</summary>
    private static string? RealPath(string path)
    {
        var resolved = RealPathCall(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero)
            return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Free(resolved);
        }
    }

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    private static extern IntPtr RealPathCall([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(IntPtr pointer);
}
