using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Runtime.Oracle;

namespace Shatterball.Tools.Oracle;

/// <summary>
/// The lines between the game and its trials' process, one JSON object a line: a search to start or to cancel, and
/// each verdict of a search. Aims go as the text of their floats, which reads back bit for bit.
/// <code>
/// { "search": 3, "level": 4, "scene": "level_05", "from": 412, "shots": [[64, "-0.2588", "0.9659"]] }
/// { "cancel": 3 }
/// { "verdict": 3, "state": "Winnable", "stars": 3, "left": 2, "atRest": true, "done": false, "shots": [[480, "0.1", "0.99"]] }
/// </code>
/// </summary>
public static class OracleMessages
{
    public static string Search(int id, OracleQuery query) => Line(writer =>
    {
        writer.WriteNumber("search", id);
        writer.WriteNumber("level", query.LevelIndex);
        writer.WriteString("scene", query.Scene);
        writer.WriteNumber("from", query.FromStep);
        WriteShots(writer, query.Shots);
    });

    public static string Cancel(int id) => Line(writer => writer.WriteNumber("cancel", id));

    public static string Verdict(int id, OracleVerdict verdict) => Line(writer =>
    {
        writer.WriteNumber("verdict", id);
        writer.WriteString("state", verdict.State.ToString());
        writer.WriteNumber("stars", verdict.Stars);
        writer.WriteNumber("left", verdict.ShotsLeft);
        writer.WriteBoolean("atRest", verdict.AtRest);
        writer.WriteBoolean("done", verdict.Done);
        WriteShots(writer, verdict.Continuation);
    });

    /// <summary>What a line says: a search (with its query), a cancellation, or a verdict; the id it is about.</summary>
    /// <exception cref="FormatException">The line is none of them.</exception>
    public static (string Kind, int Id, OracleQuery? Query, OracleVerdict? Verdict) Read(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.TryGetProperty("search", out var search))
                return ("search", search.GetInt32(), new OracleQuery(root.GetProperty("level").GetInt32(), root.GetProperty("scene").GetString()!, ReadShots(root), root.GetProperty("from").GetInt32()), null);
            if (root.TryGetProperty("cancel", out var cancel))
                return ("cancel", cancel.GetInt32(), null, null);
            if (root.TryGetProperty("verdict", out var verdict))
                return ("verdict", verdict.GetInt32(), null, new OracleVerdict(Enum.Parse<OracleState>(root.GetProperty("state").GetString()!), root.GetProperty("stars").GetInt32(),
                    root.GetProperty("left").GetInt32(), ReadShots(root), root.GetProperty("atRest").GetBoolean(), root.GetProperty("done").GetBoolean()));
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            throw new FormatException($"not a line of the live solver's: {line}", exception);
        }
        throw new FormatException($"not a line of the live solver's: {line}");
    }

    private static void WriteShots(Utf8JsonWriter writer, IReadOnlyList<RecordedShot> shots)
    {
        writer.WriteStartArray("shots");
        foreach (var shot in shots)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(shot.Step);
            writer.WriteStringValue(shot.Aim.Z.ToString(CultureInfo.InvariantCulture));
            writer.WriteStringValue(shot.Aim.W.ToString(CultureInfo.InvariantCulture));
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
    }

    private static RecordedShot[] ReadShots(JsonElement root) => root.GetProperty("shots").EnumerateArray()
        .Select(shot => new RecordedShot(shot[0].GetInt32(), new Quaternion(0f, 0f, Float(shot[1]), Float(shot[2]))))
        .ToArray();

    private static float Float(JsonElement text) => float.Parse(text.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string Line(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
