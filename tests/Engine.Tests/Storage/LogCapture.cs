using Engine.Core;

namespace Engine.Tests.Storage;

/// <summary>An engine log whose lines a test can read.</summary>
internal sealed class LogCapture
{
    public LogCapture()
    {
        Log.AddSink((level, message) => Lines.Add((level, message)));
    }

    public EngineLog Log { get; } = new();

    public List<(LogLevel Level, string Message)> Lines { get; } = new();
}
