/*
 * Builds path strings with Member and Index, and finds a path's line by walking the JSON tokens
 * and forming the same strings for each value until one equals the path sought. The match is plain
 * string equality, so a path must be spelled as these helpers spell it, starting from Root. LineOf
 * keeps a stack of the open containers, which ValuePath advances by one value per call.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Art;

/// <summary>
/// JSON paths in the form error messages use (<c>$.sprites.ball.ops[2]</c>) and the line a path starts on.
/// Lines are looked up only when an error is reported, by reading the document once more.
/// </summary>
internal static class JsonLocation
{
    public const string Root = "$";

    public static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string Member(string parent, string name)
    {
        // Names of ASCII letters, digits and underscores that do not begin with a digit stay bare;
        // others, the empty name included, are quoted, so a-b under $ gives $['a-b']. Backslashes
        // are doubled before quotes are escaped, or the escaping ones would be doubled too.
        var plain = name.Length > 0 && (char.IsAsciiLetter(name[0]) || name[0] == '_');
        foreach (var c in name)
            plain &= char.IsAsciiLetterOrDigit(c) || c == '_';
        return plain ? $"{parent}.{name}" : $"{parent}['{name.Replace("\\", "\\\\").Replace("'", "\\'")}']";
    }

    public static string Index(string parent, int index) => $"{parent}[{index}]";

    /// <summary>The 1-based line where the value at <paramref name="path"/> (or its member name) begins; null when absent.</summary>
    public static int? LineOf(byte[] utf8, string path)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        var containers = new Stack<(string Path, bool IsArray, int NextIndex)>();
        string? member = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        member = Member(containers.Peek().Path, reader.GetString()!);
                        // The name is compared before its value is read, so a value placed on a
                        // later line is still reported at its name. Of duplicate names the first
                        // wins.
                        if (member == path)
                            return LineAt(utf8, reader.TokenStartIndex);
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        containers.Pop();
                        continue;
                }
                var here = ValuePath(containers, ref member);
                if (here == path)
                    return LineAt(utf8, reader.TokenStartIndex);
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    containers.Push((here, reader.TokenType == JsonTokenType.StartArray, 0));
            }
        }
        catch (JsonException)
        {
        }
        // Also reached when the text turns out to be malformed before the path is found.
        return null;
    }

    private static string ValuePath(Stack<(string Path, bool IsArray, int NextIndex)> containers, ref string? member)
    {
        if (containers.Count == 0)
            return Root;
        // The popped tuple is a copy, so it must be pushed back for the raised index to last: the
        // third value in $.ops finds NextIndex 2, becomes $.ops[2] and leaves 3.
        var parent = containers.Pop();
        string here;
        if (parent.IsArray)
        {
            here = Index(parent.Path, parent.NextIndex);
            parent.NextIndex++;
        }
        else
        {
            here = member ?? parent.Path;
            member = null;
        }
        containers.Push(parent);
        return here;
    }

    private static int LineAt(byte[] utf8, long offset)
    {
        var line = 1;
        for (var i = 0; i < offset && i < utf8.Length; i++)
        {
            // No multi-byte UTF-8 character contains this byte, so the text needs no decoding.
            if (utf8[i] == (byte)'\n')
                line++;
        }
        return line;
    }

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
