using System.Globalization;

namespace Engine.Content;

/// <summary>
/// One value of a content file, read-only, that knows where it came from: the file, its JSON path and its line.
/// Every accessor that finds the wrong kind of value throws a <see cref="ContentException"/> that says what was expected.
/// </summary>
public sealed class ContentNode
{
    /// <summary>
    /// The largest number, in size, that content may write where a fractional number belongs. Levels are a few units
    /// across, times are seconds and art is a few hundred pixels, so nothing real comes near; past it a position, a
    /// scale or a gravity would only make a level that never ends.
    /// </summary>
    public const double MaxMagnitude = 1e6;

    private static readonly List<ContentNode> NoItems = new();
    private static readonly List<KeyValuePair<string, ContentNode>> NoProperties = new();

    private readonly string? text;
    private readonly bool boolean;
    private readonly List<ContentNode> items;
    private readonly List<KeyValuePair<string, ContentNode>> properties;

    private ContentNode(
        string file, string jsonPath, int line, ContentNodeKind kind, string? text = null, bool boolean = false,
        List<ContentNode>? items = null, List<KeyValuePair<string, ContentNode>>? properties = null)
    {
        File = file;
        JsonPath = jsonPath;
        Line = line;
        Kind = kind;
        this.text = text;
        this.boolean = boolean;
        this.items = items ?? NoItems;
        this.properties = properties ?? NoProperties;
    }

    /// <summary>The file, relative to the content root.</summary>
    public string File { get; }

    /// <summary>Where in the file: <c>$</c>, <c>$.objects[3].components.Bottle</c>.</summary>
    public string JsonPath { get; }

    /// <summary>1-based line where the value begins.</summary>
    public int Line { get; }

    public ContentNodeKind Kind { get; }

    public bool IsNull => Kind == ContentNodeKind.Null;

    /// <summary>The items of an array; empty for any other kind.</summary>
    public IReadOnlyList<ContentNode> Items => items;

    /// <summary>The members of an object in file order; empty for any other kind.</summary>
    public IReadOnlyList<KeyValuePair<string, ContentNode>> Properties => properties;

    /// <summary>The member of an object with this name, or null when it is absent (or this is not an object).</summary>
    public ContentNode? Find(string name)
    {
        foreach (var (key, value) in properties)
        {
            if (key == name)
                return value;
        }
        return null;
    }

    public ContentException Error(string problem, Exception? inner = null) => new(File, Line, JsonPath, problem, inner);

    /// <summary>An error of the form "expected …, found …".</summary>
    public ContentException Expected(string what) => Error($"expected {what}, found {Describe()}");

    public ContentNode RequireObject(string what)
    {
        if (Kind != ContentNodeKind.Object)
            throw Expected(what);
        return this;
    }

    public ContentNode RequireArray(string what)
    {
        if (Kind != ContentNodeKind.Array)
            throw Expected(what);
        return this;
    }

    /// <summary>Refuses any member of this object whose name is not listed.</summary>
    public void AllowOnly(params string[] names)
    {
        foreach (var (key, value) in properties)
        {
            if (Array.IndexOf(names, key) < 0)
                throw value.Error($"unknown key '{key}'; expected one of: {string.Join(", ", names)}");
        }
    }

    public string GetString(string what = "a string")
    {
        if (Kind != ContentNodeKind.String)
            throw Expected(what);
        return text!;
    }

    public bool GetBoolean()
    {
        if (Kind != ContentNodeKind.Boolean)
            throw Expected("true or false");
        return boolean;
    }

    public double GetDouble()
    {
        if (Kind != ContentNodeKind.Number)
            throw Expected("a number");
        var value = double.Parse(text!, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!(Math.Abs(value) <= MaxMagnitude))
            throw Error($"the number {text} is out of range; expected a number from -{MaxMagnitude:0} to {MaxMagnitude:0}");
        return value;
    }

    public float GetFloat() => (float)GetDouble();

    public int GetInt()
    {
        if (Kind != ContentNodeKind.Number)
            throw Expected("a whole number");
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            return value;
        var number = double.Parse(text!, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (Math.Floor(number) != number)
            throw Error($"expected a whole number, found {text}");
        if (number is < int.MinValue or > int.MaxValue)
            throw Error($"the number {text} is out of range for a 32-bit integer");
        return (int)number;
    }

    /// <summary>How the value reads in an error message: <c>the string "four"</c>, <c>an object</c>.</summary>
    public string Describe() => Kind switch
    {
        ContentNodeKind.Object => "an object",
        ContentNodeKind.Array => $"an array of {items.Count}",
        ContentNodeKind.String => $"the string \"{text}\"",
        ContentNodeKind.Number => $"the number {text}",
        ContentNodeKind.Boolean => boolean ? "true" : "false",
        _ => "null",
    };

    internal static ContentNode Scalar(string file, string jsonPath, int line, ContentNodeKind kind, string? text = null, bool boolean = false) =>
        new(file, jsonPath, line, kind, text, boolean);

    internal static ContentNode Container(string file, string jsonPath, int line, List<ContentNode> items) =>
        new(file, jsonPath, line, ContentNodeKind.Array, items: items);

    internal static ContentNode Container(string file, string jsonPath, int line, List<KeyValuePair<string, ContentNode>> properties) =>
        new(file, jsonPath, line, ContentNodeKind.Object, properties: properties);

    /// <summary>The JSON path of a member: <c>.name</c> when it is a plain identifier, <c>['Gun/Muzzle']</c> otherwise.</summary>
    internal static string MemberPath(string parent, string name)
    {
        var plain = name.Length > 0 && (char.IsAsciiLetter(name[0]) || name[0] == '_');
        foreach (var c in name)
            plain &= char.IsAsciiLetterOrDigit(c) || c == '_';
        return plain ? $"{parent}.{name}" : $"{parent}['{name.Replace("\\", "\\\\").Replace("'", "\\'")}']";
    }

    public override string ToString() => $"{File}, line {Line}, {JsonPath}";
}
