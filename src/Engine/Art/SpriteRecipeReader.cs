using System.Numerics;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Art;

/// <summary>
/// Reads <c>art/sprites.json</c>: <c>{ "sprites": { "name": { "size": [w, h], "ops": [...] }, ... } }</c>.
/// Each sprite may also give <c>pixelsPerUnit</c> (96), <c>pivot</c> ([0.5, 0.5]), <c>slice</c> (nine-slice
/// borders in pixels: one number or [left, bottom, right, top]) and <c>repeat</c> (false). Each operation names
/// its kind and shape in one key — <c>fill</c>, <c>outline</c>, <c>shadow</c> or <c>highlight</c> — and takes
/// <c>color</c> or <c>gradient</c> ([top, bottom]), <c>width</c> (outline), <c>blur</c>, <c>offset</c> and
/// <c>clip</c> (a shape). Shapes: <c>{ "rect": [x, y, w, h], "radius": r }</c>, <c>{ "circle": [x, y, r] }</c>,
/// <c>{ "ellipse": [x, y, rx, ry] }</c>, <c>{ "polygon": [[x, y], ...], "radius": r }</c> and
/// <c>{ "star": [x, y, outer, inner], "points": 5, "rotation": degrees, "radius": r }</c> and
/// <c>{ "union": [shape, ...], "smooth": pixels }</c>, in pixels from the bottom left, y up. A fill may carry
/// <c>"stroke": { "width": w, "color": c }</c>, an outline of the same shape painted after it. A sprite can
/// instead be another drawn in other colours: <c>{ "base": "bottle_green", "palette": { "#old": "#new" } }</c>. Every fault is a <see cref="SpriteRecipeException"/> that says where and what was expected.
/// </summary>
internal sealed class SpriteRecipeReader
{
    private const int MaximumSide = 4096;

    private static readonly string[] OperationKinds = ["fill", "outline", "shadow", "highlight"];
    private static readonly string[] ShapeKinds = ["rect", "circle", "ellipse", "polygon", "star", "union"];

    private readonly string file;
    private readonly byte[] utf8;
    private string? sprite;
    private Dictionary<string, (Color Color, bool Used)>? palette;

    public SpriteRecipeReader(string file, byte[] utf8)
    {
        this.file = file;
        this.utf8 = utf8;
    }

    public List<Sprite> Read()
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new SpriteRecipeException(file, (int?)exception.LineNumber + 1, null, null, $"this is not valid JSON ({exception.Message})", exception);
        }
        using (document)
        {
            var root = document.RootElement;
            RequireObject(root, JsonLocation.Root, "an object with a \"sprites\" member");
            AllowOnly(root, JsonLocation.Root, "sprites");
            var spritesPath = JsonLocation.Member(JsonLocation.Root, "sprites");
            if (!root.TryGetProperty("sprites", out var sprites))
                throw Fail(JsonLocation.Root, "expected a \"sprites\" member: an object from sprite names to recipes");
            RequireObject(sprites, spritesPath, "an object from sprite names to recipes");

            var result = new List<Sprite>();
            var seen = new HashSet<string>();
            foreach (var entry in sprites.EnumerateObject())
            {
                var path = JsonLocation.Member(spritesPath, entry.Name);
                sprite = entry.Name;
                if (entry.Name.Length == 0)
                    throw Fail(path, "a sprite needs a name");
                if (!seen.Add(entry.Name))
                    throw Fail(path, "a second recipe with this name; sprite names are unique");
                result.Add(ReadSprite(entry.Name, entry.Value, path, sprites, spritesPath));
                sprite = null;
            }
            return result;
        }
    }

    private Sprite ReadSprite(string name, JsonElement recipe, string path, JsonElement sprites, string spritesPath)
    {
        RequireObject(recipe, path, "a recipe object with \"size\" and \"ops\"");
        if (recipe.TryGetProperty("base", out var baseName))
            return ReadRecoloured(name, recipe, path, baseName, sprites, spritesPath);
        AllowOnly(recipe, path, "size", "pixelsPerUnit", "pivot", "slice", "repeat", "ops");

        var sizePath = JsonLocation.Member(path, "size");
        var size = Numbers(Required(recipe, path, "size", "[width, height] in pixels"), sizePath, 2, "the size as [width, height] in pixels");
        var width = WholeSide(size[0], JsonLocation.Index(sizePath, 0));
        var height = WholeSide(size[1], JsonLocation.Index(sizePath, 1));

        var pixelsPerUnit = Sprite.DefaultPixelsPerUnit;
        if (recipe.TryGetProperty("pixelsPerUnit", out var ppu))
            pixelsPerUnit = Positive(ppu, JsonLocation.Member(path, "pixelsPerUnit"), "pixels per world unit as a positive number");

        var pivot = new Vector2(0.5f, 0.5f);
        if (recipe.TryGetProperty("pivot", out var pivotValue))
            pivot = Vector(pivotValue, JsonLocation.Member(path, "pivot"), "the pivot as [x, y], fractions of the size from the bottom left");

        var slice = Vector4.Zero;
        if (recipe.TryGetProperty("slice", out var sliceValue))
            slice = Slice(sliceValue, JsonLocation.Member(path, "slice"), width, height);

        var repeats = false;
        if (recipe.TryGetProperty("repeat", out var repeatValue))
        {
            if (repeatValue.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw Expected(repeatValue, JsonLocation.Member(path, "repeat"), "true or false");
            repeats = repeatValue.GetBoolean();
        }

        var opsPath = JsonLocation.Member(path, "ops");
        var ops = Required(recipe, path, "ops", "a list of shape operations");
        if (ops.ValueKind != JsonValueKind.Array || ops.GetArrayLength() == 0)
            throw Expected(ops, opsPath, "a non-empty list of shape operations");
        var picture = new Rect(0f, 0f, width, height);
        var operations = new List<ShapeOperation>();
        var index = 0;
        foreach (var op in ops.EnumerateArray())
            ReadOperation(op, JsonLocation.Index(opsPath, index++), picture, operations);

        return new Sprite(name, width, height, pixelsPerUnit, pivot, slice, repeats, new SpriteRecipe(operations));
    }

    /// <summary>A sprite drawn like another with some of its colours replaced: <c>{ "base": "bottle_green", "palette": { "#old": "#new" } }</c>.</summary>
    private Sprite ReadRecoloured(string name, JsonElement recipe, string path, JsonElement baseName, JsonElement sprites, string spritesPath)
    {
        AllowOnly(recipe, path, "base", "palette");
        var basePath = JsonLocation.Member(path, "base");
        if (baseName.ValueKind != JsonValueKind.String)
            throw Expected(baseName, basePath, "the name of the sprite to recolour");
        var baseSprite = baseName.GetString()!;
        if (!sprites.TryGetProperty(baseSprite, out var baseRecipe) || baseRecipe.ValueKind != JsonValueKind.Object)
            throw Fail(basePath, $"there is no sprite named '{baseSprite}' to recolour");
        if (baseRecipe.TryGetProperty("base", out _))
            throw Fail(basePath, $"'{baseSprite}' is itself a recolouring; name the sprite it recolours instead");

        var palettePath = JsonLocation.Member(path, "palette");
        var map = Required(recipe, path, "palette", "an object from the base's colours to their replacements");
        RequireObject(map, palettePath, "an object from the base's colours to their replacements");
        var replacements = new Dictionary<string, (Color, bool)>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in map.EnumerateObject())
        {
            var entryPath = JsonLocation.Member(palettePath, entry.Name);
            if (!Color.TryParseHex(entry.Name, out _))
                throw Fail(entryPath, $"expected a colour of the base as \"#RRGGBB\" or \"#RRGGBBAA\", found \"{entry.Name}\"");
            replacements[entry.Name] = (ReadColor(entry.Value, entryPath), false);
        }
        palette = replacements;
        try
        {
            var drawn = ReadSprite(name, baseRecipe, JsonLocation.Member(spritesPath, baseSprite), sprites, spritesPath);
            foreach (var (colour, (_, used)) in palette)
            {
                if (!used)
                    throw Fail(JsonLocation.Member(palettePath, colour), $"the colour {colour} does not occur in '{baseSprite}'");
            }
            return drawn;
        }
        finally
        {
            palette = null;
        }
    }

    private void ReadOperation(JsonElement op, string path, Rect picture, List<ShapeOperation> into)
    {
        RequireObject(op, path, "an operation object such as { \"fill\": { \"circle\": [32, 32, 30] }, \"color\": \"#334455\" }");
        string? kindName = null;
        foreach (var member in op.EnumerateObject())
        {
            if (Array.IndexOf(OperationKinds, member.Name) < 0)
                continue;
            if (kindName is not null)
                throw Fail(JsonLocation.Member(path, member.Name), $"an operation has one kind, and this one already is '{kindName}'");
            kindName = member.Name;
        }
        if (kindName is null)
            throw Fail(path, $"expected the operation's kind as one of its keys: {string.Join(", ", OperationKinds)}");
        var kind = kindName switch
        {
            "fill" => ShapeOperationKind.Fill,
            "outline" => ShapeOperationKind.Outline,
            "shadow" => ShapeOperationKind.Shadow,
            _ => ShapeOperationKind.Highlight,
        };
        if (kind == ShapeOperationKind.Outline)
            AllowOnly(op, path, kindName, "color", "gradient", "width", "blur", "offset", "clip");
        else if (kind == ShapeOperationKind.Fill)
            AllowOnly(op, path, kindName, "color", "gradient", "blur", "offset", "clip", "stroke");
        else
            AllowOnly(op, path, kindName, "color", "gradient", "blur", "offset", "clip");

        var shape = ReadShape(op.GetProperty(kindName), JsonLocation.Member(path, kindName));
        var paint = ReadPaint(op, path, shape, kind);

        var width = 0f;
        if (kind == ShapeOperationKind.Outline)
            width = Positive(Required(op, path, "width", "the outline's width in pixels"), JsonLocation.Member(path, "width"), "the outline's width in pixels, a positive number");

        var blur = kind switch
        {
            ShapeOperationKind.Shadow => 6f,
            ShapeOperationKind.Highlight => 1f,
            _ => 0f,
        };
        if (op.TryGetProperty("blur", out var blurValue))
            blur = NonNegative(blurValue, JsonLocation.Member(path, "blur"), "the soft edge's half-width in pixels, 0 or more");

        var offset = kind == ShapeOperationKind.Shadow ? new Vector2(0f, -4f) : Vector2.Zero;
        if (op.TryGetProperty("offset", out var offsetValue))
            offset = Vector(offsetValue, JsonLocation.Member(path, "offset"), "the offset as [x, y] in pixels");

        Shape? clip = null;
        if (op.TryGetProperty("clip", out var clipValue))
            clip = ReadShape(clipValue, JsonLocation.Member(path, "clip"));

        var painted = Grow(shape.Extent, blur);
        painted = painted with { X = painted.X + offset.X, Y = painted.Y + offset.Y };
        if (!Overlaps(painted, picture))
            throw Fail(path, $"this cannot be drawn: its shape lies wholly outside the {picture.Width}×{picture.Height} picture");
        if (clip is not null && !Overlaps(painted, clip.Extent))
            throw Fail(JsonLocation.Member(path, "clip"), "this cannot be drawn: the clip shape does not overlap the shape it clips");

        into.Add(new ShapeOperation(kind, shape, paint, width, blur, offset, clip));
        if (op.TryGetProperty("stroke", out var stroke))
            into.Add(ReadStroke(stroke, JsonLocation.Member(path, "stroke"), shape, offset, clip));
    }

    private ShapeOperation ReadStroke(JsonElement stroke, string path, Shape shape, Vector2 offset, Shape? clip)
    {
        RequireObject(stroke, path, "an outline of the fill's shape as { \"width\": pixels, \"color\": \"#RRGGBB\" }");
        AllowOnly(stroke, path, "width", "color");
        var width = Positive(Required(stroke, path, "width", "the outline's width in pixels"), JsonLocation.Member(path, "width"), "the outline's width in pixels, a positive number");
        var color = ReadColor(Required(stroke, path, "color", "the outline's colour"), JsonLocation.Member(path, "color"));
        return new ShapeOperation(ShapeOperationKind.Outline, shape, Paint.Solid(color), width, 0f, offset, clip);
    }

    private Paint ReadPaint(JsonElement op, string path, Shape shape, ShapeOperationKind kind)
    {
        var hasColor = op.TryGetProperty("color", out var color);
        var hasGradient = op.TryGetProperty("gradient", out var gradient);
        if (hasColor && hasGradient)
            throw Fail(JsonLocation.Member(path, "gradient"), "an operation takes either \"color\" or \"gradient\", not both");
        if (hasGradient)
        {
            var gradientPath = JsonLocation.Member(path, "gradient");
            if (gradient.ValueKind != JsonValueKind.Array || gradient.GetArrayLength() != 2)
                throw Expected(gradient, gradientPath, "a vertical gradient as [top colour, bottom colour]");
            var top = ReadColor(gradient[0], JsonLocation.Index(gradientPath, 0));
            var bottom = ReadColor(gradient[1], JsonLocation.Index(gradientPath, 1));
            var extent = shape.Extent;
            return new Paint(top, bottom, extent.Y + extent.Height, extent.Y);
        }
        if (hasColor)
            return Paint.Solid(ReadColor(color, JsonLocation.Member(path, "color")));
        return kind switch
        {
            ShapeOperationKind.Shadow => Paint.Solid(new Color(0.08f, 0.1f, 0.22f, 0.28f)),
            ShapeOperationKind.Highlight => Paint.Solid(new Color(1f, 1f, 1f, 0.55f)),
            _ => throw Fail(path, "expected \"color\" (\"#RRGGBB\" or \"#RRGGBBAA\") or \"gradient\" ([top, bottom])"),
        };
    }

    private Shape ReadShape(JsonElement shape, string path)
    {
        RequireObject(shape, path, "a shape such as { \"rect\": [x, y, width, height], \"radius\": 8 }");
        string? kind = null;
        foreach (var member in shape.EnumerateObject())
        {
            if (Array.IndexOf(ShapeKinds, member.Name) < 0)
                continue;
            if (kind is not null)
                throw Fail(JsonLocation.Member(path, member.Name), $"a shape has one kind, and this one already is '{kind}'");
            kind = member.Name;
        }
        if (kind is null)
            throw Fail(path, $"expected the shape's kind as one of its keys: {string.Join(", ", ShapeKinds)}");
        var valuePath = JsonLocation.Member(path, kind);
        var value = shape.GetProperty(kind);
        switch (kind)
        {
            case "rect":
            {
                AllowOnly(shape, path, "rect", "radius");
                var n = Numbers(value, valuePath, 4, "[x, y, width, height] in pixels");
                var size = PositivePair(n[2], n[3], valuePath, "a rectangle's width and height");
                return new RoundedRectangleShape(new Rect(n[0], n[1], size.X, size.Y), Radius(shape, path));
            }
            case "circle":
            {
                AllowOnly(shape, path, "circle");
                var n = Numbers(value, valuePath, 3, "[x, y, radius] in pixels");
                var radius = PositivePair(n[2], n[2], valuePath, "a circle's radius").X;
                return new EllipseShape(new Vector2(n[0], n[1]), new Vector2(radius));
            }
            case "ellipse":
            {
                AllowOnly(shape, path, "ellipse");
                var n = Numbers(value, valuePath, 4, "[x, y, radius x, radius y] in pixels");
                return new EllipseShape(new Vector2(n[0], n[1]), PositivePair(n[2], n[3], valuePath, "an ellipse's radii"));
            }
            case "polygon":
            {
                AllowOnly(shape, path, "polygon", "radius");
                if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < 3)
                    throw Expected(value, valuePath, "at least three corners as [[x, y], ...]");
                var points = new Vector2[value.GetArrayLength()];
                for (var i = 0; i < points.Length; i++)
                    points[i] = Vector(value[i], JsonLocation.Index(valuePath, i), "a corner as [x, y]");
                return new PolygonShape(points, Radius(shape, path));
            }
            case "union":
            {
                AllowOnly(shape, path, "union", "smooth");
                if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < 2)
                    throw Expected(value, valuePath, "at least two shapes to join, as [shape, shape, ...]");
                var parts = new Shape[value.GetArrayLength()];
                for (var i = 0; i < parts.Length; i++)
                    parts[i] = ReadShape(value[i], JsonLocation.Index(valuePath, i));
                var smooth = shape.TryGetProperty("smooth", out var smoothValue)
                    ? NonNegative(smoothValue, JsonLocation.Member(path, "smooth"), "the width of the rounded joins in pixels, 0 or more")
                    : 0f;
                return new UnionShape(parts, smooth);
            }
            default:
            {
                AllowOnly(shape, path, "star", "points", "rotation", "radius");
                var n = Numbers(value, valuePath, 4, "[x, y, outer radius, inner radius] in pixels");
                var radii = PositivePair(n[2], n[3], valuePath, "a star's outer and inner radii");
                if (radii.Y >= radii.X)
                    throw Fail(valuePath, $"a star's inner radius ({radii.Y}) is smaller than its outer radius ({radii.X})");
                var tips = 5;
                if (shape.TryGetProperty("points", out var tipsValue))
                {
                    var tipsPath = JsonLocation.Member(path, "points");
                    if (tipsValue.ValueKind != JsonValueKind.Number || !tipsValue.TryGetInt32(out tips) || tips < 3 || tips > 64)
                        throw Expected(tipsValue, tipsPath, "the number of points, a whole number from 3 to 64");
                }
                var rotation = 0f;
                if (shape.TryGetProperty("rotation", out var rotationValue))
                    rotation = Number(rotationValue, JsonLocation.Member(path, "rotation"), "a rotation in degrees");
                return PolygonShape.Star(new Vector2(n[0], n[1]), radii.X, radii.Y, tips, rotation, Radius(shape, path));
            }
        }
    }

    private float Radius(JsonElement shape, string path) =>
        shape.TryGetProperty("radius", out var radius)
            ? NonNegative(radius, JsonLocation.Member(path, "radius"), "a corner radius in pixels, 0 or more")
            : 0f;

    private Vector4 Slice(JsonElement value, string path, int width, int height)
    {
        Vector4 border;
        if (value.ValueKind == JsonValueKind.Number)
        {
            var all = NonNegative(value, path, "nine-slice borders: one number of pixels, or [left, bottom, right, top]");
            border = new Vector4(all);
        }
        else
        {
            var n = Numbers(value, path, 4, "nine-slice borders: one number of pixels, or [left, bottom, right, top]");
            for (var i = 0; i < 4; i++)
            {
                if (n[i] < 0f)
                    throw Fail(JsonLocation.Index(path, i), $"expected a border of 0 pixels or more, found {n[i]}");
            }
            border = new Vector4(n[0], n[1], n[2], n[3]);
        }
        if (border.X + border.Z > width || border.Y + border.W > height)
            throw Fail(path, $"the borders ({border.X}, {border.Y}, {border.Z}, {border.W}) do not fit the {width}×{height} picture");
        return border;
    }

    private Color ReadColor(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.String || !Color.TryParseHex(value.GetString()!, out var color))
            throw Expected(value, path, "a colour as \"#RRGGBB\" or \"#RRGGBBAA\"");
        if (palette is not null && palette.TryGetValue(value.GetString()!, out var replacement))
        {
            palette[value.GetString()!] = (replacement.Color, true);
            return replacement.Color;
        }
        return color;
    }

    private float[] Numbers(JsonElement value, string path, int count, string what)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw Expected(value, path, what);
        var numbers = new float[count];
        for (var i = 0; i < count; i++)
            numbers[i] = Number(value[i], JsonLocation.Index(path, i), "a number");
        return numbers;
    }

    private Vector2 Vector(JsonElement value, string path, string what)
    {
        var n = Numbers(value, path, 2, what);
        return new Vector2(n[0], n[1]);
    }

    private float Number(JsonElement value, string path, string what)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number))
            throw Expected(value, path, what);
        return number;
    }

    private float Positive(JsonElement value, string path, string what)
    {
        var number = Number(value, path, what);
        if (!(number > 0f))
            throw Expected(value, path, what);
        return number;
    }

    private float NonNegative(JsonElement value, string path, string what)
    {
        var number = Number(value, path, what);
        if (number < 0f)
            throw Expected(value, path, what);
        return number;
    }

    private Vector2 PositivePair(float a, float b, string path, string what)
    {
        if (!(a > 0f) || !(b > 0f))
            throw Fail(path, $"{what} must be positive, found {a} and {b}");
        return new Vector2(a, b);
    }

    private int WholeSide(float value, string path)
    {
        if (value != MathF.Floor(value) || value < 1f || value > MaximumSide)
            throw Fail(path, $"expected a whole number of pixels from 1 to {MaximumSide}, found {value}");
        return (int)value;
    }

    private JsonElement Required(JsonElement obj, string path, string name, string what)
    {
        if (!obj.TryGetProperty(name, out var value))
            throw Fail(path, $"expected \"{name}\": {what}");
        return value;
    }

    private void RequireObject(JsonElement value, string path, string what)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw Expected(value, path, what);
    }

    private void AllowOnly(JsonElement obj, string path, params string[] names)
    {
        foreach (var member in obj.EnumerateObject())
        {
            if (Array.IndexOf(names, member.Name) < 0)
                throw Fail(JsonLocation.Member(path, member.Name), $"unknown key '{member.Name}'; expected one of: {string.Join(", ", names)}");
        }
    }

    private static Rect Grow(Rect rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + 2f * by, rect.Height + 2f * by);

    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private SpriteRecipeException Expected(JsonElement value, string path, string what) =>
        Fail(path, $"expected {what}, found {JsonLocation.Describe(value)}");

    private SpriteRecipeException Fail(string path, string problem) =>
        new(file, JsonLocation.LineOf(utf8, path), sprite, path, problem);
}
