namespace Engine.Content;

/// <summary>A parsed content file: JSON with comments and trailing commas allowed, every value tagged with its place.</summary>
public sealed class ContentDocument
{
    private ContentDocument(string file, ContentNode root)
    {
        File = file;
        Root = root;
    }

    /// <summary>The file, relative to the content root.</summary>
    public string File { get; }

    public ContentNode Root { get; }

    /// <summary>Parses UTF-8 text (a byte order mark is allowed); bad JSON throws a <see cref="ContentException"/> naming <paramref name="file"/>.</summary>
    public static ContentDocument Parse(string file, ReadOnlySpan<byte> utf8) => new(file, ContentParser.Parse(file, utf8));
}
