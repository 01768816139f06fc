using System.Text.RegularExpressions;

namespace Engine.Core;

/// <summary>The small rich-text markup log lines may carry: <c>&lt;color=NAME&gt;…&lt;/color&gt;</c> and <c>&lt;b&gt;…&lt;/b&gt;</c>.</summary>
public static partial class RichText
{
    private static readonly Dictionary<string, string> AnsiColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "31",
        ["green"] = "32",
        ["yellow"] = "33",
        ["blue"] = "34",
        ["magenta"] = "35",
        ["cyan"] = "36",
        ["white"] = "37",
    };

    /// <summary>The line with its markup turned into terminal escapes, or removed when <paramref name="terminal"/> is false.</summary>
    public static string ForConsole(string line, bool terminal)
    {
        if (line.IndexOf('<') < 0)
            return line;
        return Markup().Replace(line, match =>
        {
            if (!terminal)
                return "";
            var tag = match.Groups["tag"].Value;
            if (match.Groups["close"].Success)
                return "\u001b[0m";
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
                return "\u001b[1m";
            return AnsiColors.TryGetValue(match.Groups["value"].Value, out var code) ? $"\u001b[{code}m" : "";
        });
    }

    [GeneratedRegex("<(?<close>/)?(?<tag>color|b)(=(?<value>[A-Za-z]+))?>", RegexOptions.IgnoreCase)]
    private static partial Regex Markup();
}
