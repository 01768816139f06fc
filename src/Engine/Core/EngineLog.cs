namespace Engine.Core;

/// <summary>
/// The engine log: every line goes to each attached sink (console, file, a test's capture).
/// A sink that throws is detached rather than allowed to break the frame that logged.
/// </summary>
public sealed class EngineLog
{
    private readonly List<Action<LogLevel, string>> sinks = new();

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    public void RemoveSink(Action<LogLevel, string> sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        for (var i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i](level, message);
            }
            catch (Exception)
            {
                sinks.RemoveAt(i--);
            }
        }
    }

    /// <summary>
    /// A sink for the console: warnings and errors go to standard error. Rich-text markup in a line
    /// (<c>&lt;color=green&gt;</c>, <c>&lt;b&gt;</c>) becomes terminal colours on a terminal and is dropped elsewhere;
    /// other sinks keep the line as written.
    /// </summary>
    public static void ConsoleSink(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
            Console.Out.WriteLine(RichText.ForConsole(message, !Console.IsOutputRedirected));
        else
            Console.Error.WriteLine($"{level.ToString().ToLowerInvariant()}: {RichText.ForConsole(message, !Console.IsErrorRedirected)}");
    }
}
