using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>A content folder of a few files in a temporary directory of its own, removed afterwards.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder(params (string Path, string Text)[] files)
    {
        Parent = Directory.CreateTempSubdirectory("shatterball-content-").FullName;
        Folder = Path.Combine(Parent, "content");
        Directory.CreateDirectory(Folder);
        foreach (var (path, text) in files)
            Write(path, text);
    }

    /// <summary>The temporary directory that holds the content folder, for files that must lie outside it.</summary>
    public string Parent { get; }

    public string Folder { get; }

    public ContentFolder Write(string path, string text)
    {
        var full = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentLoader Loader(ComponentRegistry? registry = null) => new(new ContentRoot(Folder), registry ?? TestComponents.Registry());

    public void Dispose() => Directory.Delete(Parent, recursive: true);
}
