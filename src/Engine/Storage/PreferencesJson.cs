using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>The text of the preferences file: one JSON object whose values are all strings.</summary>
internal static class PreferencesJson
{
    public const string ExpectedShape = "a JSON object whose values are all strings";

    // The file is only ever read as JSON, never embedded in a page, so only JSON's own escapes are
    // needed; this keeps non-Latin text readable when someone opens the file.
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads <paramref name="json"/> into <paramref name="into"/>. Throws with a message that says what was
    /// found and where when the text is not an object of strings; the reader's own exceptions pass through.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> json, Dictionary<string, string> into)
    {
        // Editors on some platforms prepend a byte order mark; it is not part of the JSON.
        if (json.StartsWith("\uFEFF"u8))
            json = json[3..];

        var reader = new Utf8JsonReader(json);
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new InvalidDataException($"found {Describe(reader.TokenType)} {Place(json, reader)} instead of an object");

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            if (reader.TokenType != JsonTokenType.String)
                throw new InvalidDataException($"the value of \"{key}\" is {Describe(reader.TokenType)} {Place(json, reader)}, not a string");
            into[key] = reader.GetString()!;
        }

        if (reader.TokenType != JsonTokenType.EndObject)
            throw new InvalidDataException($"found {Describe(reader.TokenType)} {Place(json, reader)} where the object should end");

        // Anything but white space after the object makes the reader throw.
        reader.Read();
    }

    public static void Write(Dictionary<string, string> values, Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in values)
            writer.WriteString(key, value);
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>
    /// Rejects text that JSON cannot carry (an unpaired surrogate): the writer would silently replace it,
    /// and the value read back would differ from the one stored.
    /// </summary>
    public static void RequireStorable(string text, string parameterName)
    {
        try
        {
            StrictUtf8.GetByteCount(text);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException($"The text contains an unpaired surrogate at index {e.Index}; it cannot be stored.", parameterName, e);
        }
    }

    private static string Place(ReadOnlySpan<byte> json, Utf8JsonReader reader)
    {
        var before = json[..(int)reader.TokenStartIndex];
        var line = before.Count((byte)'\n') + 1;
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        return $"at line {line}, byte {before.Length - lineStart + 1}";
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
