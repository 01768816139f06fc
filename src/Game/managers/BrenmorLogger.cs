using Engine.Core;

namespace BrenmorStudio.Tools;

/// <summary>
/// The game's log lines: a colour-marked, upper-cased tag, then the message. The colour is the only difference
/// between the three; all go to the engine log at information level.
/// </summary>
public static class BrenmorLogger
{
    public static void Log(string tag, string message) => Write("<color=green><b>", tag, message);

    public static void LogWarning(string tag, string message) => Write("<color=yellow><b>", tag, message);

    public static void LogError(string tag, string message) => Write("<color=red><b>", tag, message);

    private static void Write(string opening, string tag, string message) =>
        World.Current.Log.Info(opening + tag.ToUpperInvariant() + ": </b></color>" + message);
}
