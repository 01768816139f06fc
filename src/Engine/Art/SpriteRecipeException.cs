namespace Engine.Art;

/// <summary>
/// A sprite recipe that cannot be read or drawn. The message names the file (relative to the content root), the
/// line, the sprite and the JSON path of the offending value, and says what was expected there.
/// </summary>
public sealed class SpriteRecipeException : Exception
{
    public SpriteRecipeException(string file, int? line, string? sprite, string? jsonPath, string problem, Exception? inner = null)
        : base(Compose(file, line, sprite, jsonPath, problem), inner)
    {
        File = file;
        Line = line;
        Sprite = sprite;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>1-based line of the offending value, when the file could be read that far.</summary>
    public int? Line { get; }

    /// <summary>The sprite whose recipe is at fault; null for a fault outside any one sprite.</summary>
    public string? Sprite { get; }

    /// <summary>Where in the document, like <c>$.sprites.ball.ops[1].width</c>.</summary>
    public string? JsonPath { get; }

    /// <summary>What was wrong and what was expected, without the location.</summary>
    public string Problem { get; }

    private static string Compose(string file, int? line, string? sprite, string? jsonPath, string problem)
    {
        var where = file;
        if (line is { } l)
            where += $", line {l}";
        if (sprite is not null)
            where += $", sprite '{sprite}'";
        if (jsonPath is not null)
            where += $", {jsonPath}";
        return $"{where}: {problem}";
    }
}
