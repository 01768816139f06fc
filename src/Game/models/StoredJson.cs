using System.Globalization;
using System.Text.Json;

namespace Runtime.Models;

/// <summary>
/// Reading a text kept under a preferences key: every fault becomes an <see cref="InvalidDataException"/> that says
/// what was found and what the text must be, which is how the preferences store knows a value its owner cannot read.
/// </summary>
internal static class StoredJson
{
    /// <summary>Parses <paramref name="text"/> and hands its root to <paramref name="read"/>, which throws <see cref="Unexpected"/> for a shape it does not take.</summary>
    public static T Read<T>(string text, string expectedShape, Func<JsonElement, T> read)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return read(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"it is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): expected {expectedShape}", e);
        }
        catch (InvalidOperationException e)
        {
            // A key or a string with a lone surrogate escape such as "\udc00" fails only when it is decoded.
            throw new InvalidDataException($"it holds a key or a string that is not valid text ({e.Message.TrimEnd('.')}): expected {expectedShape}", e);
        }
    }

    public static InvalidDataException Unexpected(string found, string expectedShape) => new($"{found}: expected {expectedShape}");

    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
