/*
 * Turns UTF-8 JSON into a tree of nodes, each carrying its file, JSON path and line. Parse drops a
 * byte order mark, indexes where the lines start, then lets ReadValue recurse through the token
 * reader while LineOf maps token offsets to lines. The reader is a struct passed by ref, so nested
 * calls advance one shared position. Errors the reader raises are rethrown as ContentException,
 * placed by the path ReadValue last recorded.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Reads JSON into <see cref="ContentNode"/>s with the line of every value. System.Text.Json's document model
/// keeps no positions, so the tree is built from the token reader, which does.
/// </summary>
internal sealed class ContentParser
{
    /// <summary>
    /// MaxDepth also bounds the recursion of ReadValue, since the reader throws on deeper nesting.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    private readonly string file;
    /// <summary>
    /// Ascending byte offsets of line starts, counted after any byte order mark, as the reader
    /// counts. The leading 0 guarantees that LineOf finds a start at or before any token.
    /// </summary>
    private readonly List<int> lineStarts = new() { 0 };
    /// <summary>
    /// Reader exceptions carry no path of this form, so ReadValue records it here and restores the
    /// container's path after each child; an error between members then names the container.
    /// </summary>
    private string currentPath = "$";

    private ContentParser(string file, ReadOnlySpan<byte> utf8)
    {
        this.file = file;
        for (var i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n')
                lineStarts.Add(i + 1);
        }
    }

    public static ContentNode Parse(string file, ReadOnlySpan<byte> utf8)
    {
        var bom = Encoding.UTF8.Preamble;
        // Utf8JsonReader rejects a byte order mark, and cutting it before both objects are built
        // keeps their offsets aligned.
        if (utf8.StartsWith(bom))
            utf8 = utf8[bom.Length..];
        if (utf8.Trim(" \t\r\n"u8).IsEmpty)
            throw new ContentException(file, 1, "$", "expected a JSON value, found an empty file");
        var parser = new ContentParser(file, utf8);
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            reader.Read();
            var root = parser.ReadValue(ref reader, "$");
            if (reader.Read())
                throw new ContentException(file, parser.LineOf(reader.TokenStartIndex), "$", "expected the end of the file after the top-level value");
            return root;
        }
        catch (JsonException exception)
        {
            // LineNumber counts from 0, content lines from 1.
            var line = (int)(exception.LineNumber ?? 0) + 1;
            throw new ContentException(file, line, parser.currentPath, $"not valid JSON: {Explain(exception)} (expected JSON; comments and trailing commas are allowed)", exception);
        }
        catch (InvalidOperationException exception)
        {
            // A string that is not valid UTF-8 fails only when it is decoded.
            throw new ContentException(file, parser.LineOf(reader.TokenStartIndex), parser.currentPath, "expected text in UTF-8, found bytes that are not", exception);
        }
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the caller's
    /// next Read reaches the following member, item or end.
    /// </summary>
    private ContentNode ReadValue(ref Utf8JsonReader reader, string path)
    {
        currentPath = path;
        var line = LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var properties = new List<KeyValuePair<string, ContentNode>>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString()!;
                    var memberPath = ContentNode.MemberPath(path, name);
                    var nameLine = LineOf(reader.TokenStartIndex);
                    foreach (var (existing, _) in properties)
                    {
                        if (existing == name)
                            throw new ContentException(file, nameLine, memberPath, $"the key '{name}' appears twice in this object; expected each key once");
                    }
                    reader.Read();
                    properties.Add(new(name, ReadValue(ref reader, memberPath)));
                    currentPath = path;
                }
                return ContentNode.Container(file, path, line, properties);
            case JsonTokenType.StartArray:
                var items = new List<ContentNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    // The count is taken before the add: with three items read, the next is [3].
                    items.Add(ReadValue(ref reader, $"{path}[{items.Count}]"));
                    currentPath = path;
                }
                return ContentNode.Container(file, path, line, items);
            case JsonTokenType.String:
                return ContentNode.Scalar(file, path, line, ContentNodeKind.String, reader.GetString());
            case JsonTokenType.Number:
                // The number stays as written, so ContentNode can parse it as needed and quote it
                // in errors.
                return ContentNode.Scalar(file, path, line, ContentNodeKind.Number, Encoding.UTF8.GetString(reader.ValueSpan));
            case JsonTokenType.True:
            case JsonTokenType.False:
                return ContentNode.Scalar(file, path, line, ContentNodeKind.Boolean, boolean: reader.TokenType == JsonTokenType.True);
            default:
                return ContentNode.Scalar(file, path, line, ContentNodeKind.Null);
        }
    }

    private int LineOf(long byteOffset)
    {
        var index = lineStarts.BinarySearch((int)byteOffset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    /// <summary>The reader's message without its own position suffix, which the content message already gives.</summary>
    private static string Explain(JsonException exception)
    {
        var message = exception.Message;
        var suffix = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (suffix >= 0 ? message[..suffix] : message).TrimEnd();
    }
}
