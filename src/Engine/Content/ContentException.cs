namespace Engine.Content;

/// <summary>
/// Bad content: the one error a content load reports. Its message names the file (relative to the content root),
/// the line and the JSON path of the offending value, and says what was expected there.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int? line, string? jsonPath, string problem, Exception? inner = null)
        : base(Compose(file, line, jsonPath, problem), inner)
    {
        File = file;
        Line = line;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file at fault, relative to the content root, with forward slashes.</summary>
    public string File { get; }

    /// <summary>1-based line of the offending value, when the file could be read that far.</summary>
    public int? Line { get; }

    /// <summary>Where in the document, like <c>$.objects[3].components.Bottle.bottleCrashTolerance</c>.</summary>
    public string? JsonPath { get; }

    /// <summary>What was wrong and what was expected, without the location.</summary>
    public string Problem { get; }

    private static string Compose(string file, int? line, string? jsonPath, string problem)
    {
        var where = file;
        if (line is { } l)
            where += $", line {l}";
        if (jsonPath is not null)
            where += $", {jsonPath}";
        return $"{where}: {problem}";
    }
}
