using Engine.Core;

namespace BrenmorStudio.Tools;

/// <summary>
/// The game's log lines: a colour-marked, upper-cased tag, then the message. The colour is the only difference
/// between the three; all go to the engine log at information level.
/// </summary>
public static class BrenmorLogger
{
    private const string WarningMark = "<color=yellow><b>";
    private const string ErrorMark = "<color=red><b>";

    public static void Log(string tag, string message) => Write("<color=green><b>", tag, message);

    public static void LogWarning(string tag, string message) => Write(WarningMark, tag, message);

    public static void LogError(string tag, string message) => Write(ErrorMark, tag, message);

    /// <summary>
    /// How grave a line of the engine log is: the level it was written at, or, for a line of this logger, which writes
    /// everything at information level, the level its colour marks.
    /// </summary>
    public static LogLevel SeverityOf(LogLevel level, string line) =>
        level != LogLevel.Info ? level
        : line.StartsWith(ErrorMark, StringComparison.Ordinal) ? LogLevel.Error
        : line.StartsWith(WarningMark, StringComparison.Ordinal) ? LogLevel.Warning
        : LogLevel.Info;

    private static void Write(string opening, string tag, string message) =>
        World.Current.Log.Info(opening + tag.ToUpperInvariant() + ": </b></color>" + message);
}
