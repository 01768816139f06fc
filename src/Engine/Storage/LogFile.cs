using System.Text;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// This run's log in the data folder, a sink of the engine log. It is emptied at start, so it never grows across
/// runs, is for the user only, and is never opened through a symbolic link. Every write is guarded: when a line
/// cannot be written (a full disk), the file stops taking lines, the log's other sinks are told so once, and the
/// game goes on; closing it never throws either.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly EngineLog log;
    private readonly Stream stream;
    private readonly Action<LogLevel, string> sink;
    private bool broken;

    internal LogFile(string path, Stream stream, EngineLog log)
    {
        Path = path;
        this.stream = stream;
        this.log = log;
        sink = Write;
        log.AddSink(sink);
    }

    public string Path { get; }

    /// <summary>
    /// The log file at <paramref name="path"/>, attached to <paramref name="log"/>; null when it cannot be written, which
    /// the log says (to its other sinks).
    /// </summary>
    public static LogFile? Open(string path, EngineLog log)
    {
        try
        {
            return new LogFile(path, RegularFile.OpenForWriting(path, append: false), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The log file '{path}' cannot be written ({e.Message.TrimEnd('.')}); this run logs to the console only.");
            return null;
        }
    }

    public void Dispose()
    {
        log.RemoveSink(sink);
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lines that could not be written are lost with the file; the run ends all the same.
        }
    }

    private void Write(LogLevel level, string message)
    {
        if (broken)
            return;
        var line = Encoding.UTF8.GetBytes($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {message}\n");
        try
        {
            // The stream keeps no buffer: a line is on its way to the disk when this returns, and closing has nothing left to write.
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            broken = true;
            log.Warning($"The log file '{Path}' cannot be written any more ({e.Message.TrimEnd('.')}); the rest of this run logs to the console only.");
        }
    }
}
