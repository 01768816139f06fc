using System.Buffers;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace Engine.Services;

/// <summary>
/// Analytics events as JSON lines in a file of the data folder. The file is bounded: when the next line would
/// take it past <see cref="MaximumBytes"/>, it becomes the one older generation (<c>.1</c>, replacing the
/// previous one) and a new file begins, so the two never hold more than twice the bound. The file is the user's only,
/// and is never written through a symbolic link in its place.
/// </summary>
internal sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private readonly EngineLog log;
    private readonly TimeProvider clock;
    private readonly ArrayBufferWriter<byte> line = new();
    private readonly Utf8JsonWriter writer;
    private bool failureReported;

    public AnalyticsLog(string folder, long maximumBytes, EngineLog log, TimeProvider clock)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumBytes, 256L, nameof(maximumBytes));
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        OlderPath = FilePath + ".1";
        MaximumBytes = maximumBytes;
        this.log = log;
        this.clock = clock;
        writer = new Utf8JsonWriter(line);
    }

    public string FilePath { get; }

    public string OlderPath { get; }

    public long MaximumBytes { get; }

    /// <summary>Appends one event; the level, the score and the advert's placement are written when given.</summary>
    public void Append(string eventName, int? level, int? score, string? placement)
    {
        line.ResetWrittenCount();
        writer.Reset();
        writer.WriteStartObject();
        writer.WriteString("time", clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ"));
        writer.WriteString("event", eventName);
        if (level is { } number)
            writer.WriteNumber("level", number);
        if (score is { } value)
            writer.WriteNumber("score", value);
        if (placement is not null)
            writer.WriteString("placement", placement);
        writer.WriteEndObject();
        writer.Flush();
        line.Write("\n"u8);

        try
        {
            var existing = new FileInfo(FilePath);
            if (existing.Exists && existing.Length + line.WrittenCount > MaximumBytes)
                File.Move(FilePath, OlderPath, overwrite: true);
            using var file = RegularFile.OpenForWriting(FilePath, append: true);
            file.Write(line.WrittenSpan);
            failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics are worth less than the game going on; say so once, not at every event.
            if (!failureReported)
                log.Warning($"Cannot write the analytics log '{FilePath}': {e.Message}. Events are dropped until it can be written again.");
            failureReported = true;
        }
    }
}
