using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Engine.Tests.Content;

/// <summary>The kinds of damage <see cref="ContentDamage"/> generates, one generator each.</summary>
public enum DamageKind
{
    RandomBytes,
    Truncation,
    DeepNesting,
    HugeNumber,
    WrongType,
    UnknownKey,
    DuplicateKey,
    HostilePath,
}

/// <summary>
/// One change to one file of a content set. <see cref="At"/> picks the place (a byte, a value, an object) as a
/// fraction of what the file offers, so the same damage lands somewhere in any file; <see cref="Payload"/> is the
/// raw text or bytes that go there.
/// </summary>
internal sealed record Damage(DamageKind Kind, string File, double At, string Payload, byte[]? Bytes = null)
{
    private const string Placeholder = "@@hostile@@";

    private static readonly JsonDocumentOptions ParseOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly JsonSerializerOptions WriteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public byte[] Apply(byte[] original)
    {
        switch (Kind)
        {
            case DamageKind.RandomBytes:
                return Splice(original, Bytes!);
            case DamageKind.Truncation:
                return original[..(int)(At * original.Length)];
        }

        try
        {
            var edited = EditTree(JsonNode.Parse(original, documentOptions: ParseOptions)!);
            return edited is null ? original : Encoding.UTF8.GetBytes(edited);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // An earlier damage of the same case has already broken the file (bad JSON, a repeated key); that is damage enough.
            return original;
        }
    }

    /// <summary>The text of the tree with the damage in it; null when the tree has no place for it.</summary>
    private string? EditTree(JsonNode tree)
    {
        if (Kind is DamageKind.UnknownKey or DamageKind.DuplicateKey)
        {
            var objects = Collect(tree).OfType<JsonObject>().Where(o => Kind == DamageKind.UnknownKey || o.Count > 0).ToList();
            if (objects.Count == 0)
                return null;
            var target = objects[Pick(objects.Count)];
            // A duplicate repeats a key already there, which a JSON object cannot hold, so it goes in as raw text.
            var key = Kind == DamageKind.UnknownKey ? Payload : target.ElementAt(Pick(target.Count)).Key;
            if (Kind == DamageKind.UnknownKey && target.ContainsKey(key))
                return null;
            target[Placeholder] = Placeholder;
            var value = Kind == DamageKind.UnknownKey ? "0" : Payload;
            return tree.ToJsonString(WriteOptions).Replace($"\"{Placeholder}\":\"{Placeholder}\"", $"{JsonSerializer.Serialize(key, WriteOptions)}:{value}");
        }
        var values = Collect(tree).Skip(1).Where(node => Kind != DamageKind.HostilePath || IsPath(node)).ToList();
        if (values.Count == 0)
            return null;
        Replace(values[Pick(values.Count)], Placeholder);
        return tree.ToJsonString(WriteOptions).Replace($"\"{Placeholder}\"", Payload);
    }

    /// <summary>True for a file that names other files or assets, where a <see cref="DamageKind.HostilePath"/> can land.</summary>
    public static bool HasPaths(byte[] file)
    {
        try
        {
            return Collect(JsonNode.Parse(file, documentOptions: ParseOptions)!).Any(IsPath);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public override string ToString() => $"{Kind} in {File} at {At:0.###}: {Shorten(Bytes is null ? Payload : Convert.ToHexString(Bytes))}";

    private int Pick(int count) => Math.Min(count - 1, (int)(At * count));

    private byte[] Splice(byte[] original, byte[] bytes)
    {
        // A fifth of the cases replace the whole file; the rest overwrite a stretch of it.
        if (At < 0.2)
            return bytes;
        var position = (int)((At - 0.2) / 0.8 * original.Length);
        var kept = Math.Min(original.Length, position + bytes.Length);
        return [.. original[..position], .. bytes, .. original[kept..]];
    }

    /// <summary>Strings that content reads as file paths or asset names: prefab and settings paths, scene lists, controllers.</summary>
    private static bool IsPath(JsonNode node) =>
        node is JsonValue value && value.TryGetValue<string>(out var text) &&
        (text.EndsWith(".json", StringComparison.Ordinal) || node.Parent is JsonObject && node.GetPropertyName() == "Controller");

    private static void Replace(JsonNode victim, string with)
    {
        if (victim.Parent is JsonObject obj)
            obj[victim.GetPropertyName()] = with;
        else
            ((JsonArray)victim.Parent!)[victim.GetElementIndex()] = with;
    }

    private static List<JsonNode> Collect(JsonNode root)
    {
        var all = new List<JsonNode>();
        var stack = new Stack<JsonNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            all.Add(node);
            IEnumerable<JsonNode?> children = node switch
            {
                JsonObject obj => obj.Select(p => p.Value),
                JsonArray array => array,
                _ => [],
            };
            foreach (var child in children.Reverse())
            {
                if (child is not null)
                    stack.Push(child);
            }
        }
        return all;
    }

    private static string Shorten(string text) => text.Length <= 120 ? text : $"{text[..120]}… ({text.Length} characters)";
}

/// <summary>Generators of <see cref="Damage"/>, one per <see cref="DamageKind"/>, over the files of a content set.</summary>
internal static class ContentDamage
{
    private static readonly string[] HugeNumbers =
    [
        "1e309", "-1e309", "1e-400", "123456789012345678901234567890", "2147483648", "-2147483649", "4294967296",
        "3.4028236e38", "-3.4028236e38", "1.7976931348623157e308", "9007199254740993", "-0", "0.1e-45", "1E+2147483647",
    ];

    private static readonly string[] OtherValues =
    [
        "0", "-1", "2.5", "true", "false", "null", "\"\"", "\"x\"", "\"@\"", "\"@..\"", "\"@./..\"", "\"@Nowhere\"",
        "\"#12\"", "\"#GGGGGG\"", "[]", "{}", "[1, \"a\"]", "{ \"x\": 1 }", "[[1, 2]]", "[null]", "[1, 2, 3, 4, 5]",
        "\"Running\"", "\"sky\"", "\"gate\"", "\"settings/global.json\"", "\"prefabs/cannon.json\"",
    ];

    private static readonly string[] OddKeys =
    [
        "", " ", "__proto__", "$type", "$ref", "constructor", "Name", "name ", "NAME", "prefab", "objects", "components",
        "children", "enabled", "\u0000", "\uFEFF", "a.b", "a/b", "#2", "Tuned#2", "SpriteRenderer#3", "Tuned", "Camera",
    ];

    private static readonly string[] PathParts =
    [
        "..", ".", "", "...", "scenes", "prefabs", "settings", "animation", "art", "level.json", "cannon.json", "muzzle.json",
        "global.json", "physics.json", "sprites.json", "gate", "..\\..", "C:", "~", "%2e%2e", "\u2024\u2024", "\uFF0E\uFF0E",
        "\u0000", "\n", "NUL", "con", "a:b", new string('x', 300), "build.json", "json",
        .. HostileContentFolder.LinkNames,
    ];

    private static readonly string[] PathStarts = ["", "", "", "/", "//", "\\", "C:/", "file:///", "~/", "\\\\?\\", "./", "../"];

    private static readonly string[] Separators = ["/", "/", "/", "\\", "//", "/./", "/../"];

    public static Gen<Damage[]> For(DamageKind kind, IReadOnlyList<string> files) =>
        Gen.Select(Gen.OneOf(files.ToArray()), Gen.Double[0, 1], Payload(kind), Gen.Byte.Array[0, 400])
            .Select(p => new Damage(kind, p.Item1, p.Item2, p.Item3, kind == DamageKind.RandomBytes ? p.Item4 : null))
            .Array[1, 3];

    private static Gen<string> Payload(DamageKind kind) => kind switch
    {
        DamageKind.DeepNesting => Gen.Select(Gen.Frequency((4, Gen.Int[1, 80]), (1, Gen.Int[80, 100_000])), Gen.Int[0, 2], Nest),
        DamageKind.HugeNumber => Gen.OneOf(
            Gen.OneOf(HugeNumbers),
            Gen.Int[20, 5000].Select(digits => "9" + new string('0', digits)),
            Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "1e999")),
        DamageKind.WrongType => Gen.OneOf(
            Gen.OneOf(OtherValues),
            Gen.String[0, 40].Select(s => JsonSerializer.Serialize(s)),
            Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))),
        DamageKind.UnknownKey => Gen.OneOf(Gen.OneOf(OddKeys), Gen.String[0, 30]),
        DamageKind.DuplicateKey => Gen.OneOf(OtherValues),
        DamageKind.HostilePath => Gen.OneOf(HostilePath, Gen.String[0, 60]).Select(path => JsonSerializer.Serialize(path)),
        _ => Gen.Const(""),
    };

    /// <summary>Paths made of the parts attackers and accidents use: climbing, roots, drives, links, odd characters.</summary>
    public static readonly Gen<string> HostilePath =
        Gen.Select(Gen.OneOf(PathStarts), Gen.OneOf(PathParts).Array[1, 6], Gen.OneOf(Separators))
            .Select(p => p.Item1 + string.Join(p.Item3, p.Item2));

    private static string Nest(int depth, int shape)
    {
        var (open, close) = shape switch
        {
            0 => ("[", "]"),
            1 => ("{\"a\":", "}"),
            _ => ("[{\"objects\":", "}]"),
        };
        var text = new StringBuilder(depth * (open.Length + close.Length) + 1);
        for (var i = 0; i < depth; i++)
            text.Append(open);
        text.Append('1');
        for (var i = 0; i < depth; i++)
            text.Append(close);
        return text.ToString();
    }
}
