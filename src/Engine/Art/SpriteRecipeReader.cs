/*
 * Turns a parsed sprite document into a list of sprites, checking each value on the way so that a
 * bad recipe stops at its own node. Control runs downwards: the document to sprites, a sprite to
 * its operations, an operation to its shapes and paint, with small helpers at the bottom that
 * check numbers and throw. A recoloured sprite goes through the same path again over its base's
 * nodes, while a palette held in a field swaps the colours as they are read. That field is the
 * reader's only mutable state, so one instance reads one document at a time.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Art;

/// <summary>
/// Reads <c>art/sprites.json</c>: <c>{ "sprites": { "name": { "size": [w, h], "ops": [...] }, ... } }</c>.
/// Each sprite may also give <c>pixelsPerUnit</c> (96), <c>pivot</c> ([0.5, 0.5]), <c>slice</c> (nine-slice
/// borders in pixels: one number or [left, bottom, right, top]) and <c>repeat</c> (false). Each operation names
/// its kind and shape in one key — <c>fill</c>, <c>outline</c>, <c>shadow</c> or <c>highlight</c> — and takes
/// <c>color</c> or <c>gradient</c> ([top, bottom]), <c>width</c> (outline), <c>blur</c>, <c>offset</c> and
/// <c>clip</c> (a shape). Shapes: <c>{ "rect": [x, y, w, h], "radius": r }</c>, <c>{ "circle": [x, y, r] }</c>,
/// <c>{ "ellipse": [x, y, rx, ry] }</c>, <c>{ "polygon": [[x, y], ...], "radius": r }</c>,
/// <c>{ "star": [x, y, outer, inner], "points": 5, "rotation": degrees, "radius": r }</c> and
/// <c>{ "union": [shape, ...], "smooth": pixels }</c>, in pixels from the bottom left, y up. A fill may carry
/// <c>"stroke": { "width": w, "color": c }</c>, an outline of the same shape painted after it. A sprite can
/// instead be another drawn in other colours: <c>{ "base": "bottle_green", "palette": { "#old": "#new" } }</c>.
/// Every fault is a <see cref="ContentException"/> naming the file, the line and the JSON path (which names the
/// sprite), and saying what was expected.
/// </summary>
internal sealed class SpriteRecipeReader
{
    /// <summary>
    /// Upper limit for either side of a picture, in sprite pixels. At scale 1 the largest picture
    /// is 4096 × 4096 × 4 = 67,108,864 bytes once rasterized.
    /// </summary>
    private const int MaximumSide = 4096;

    /// <summary>
    /// The keys that mark an operation's kind. A name added here also needs an arm in the switch of
    /// ReadOperation, where whatever is not matched becomes a highlight.
    /// </summary>
    private static readonly string[] OperationKinds = ["fill", "outline", "shadow", "highlight"];
    /// <summary>
    /// The keys that mark a shape's kind. ReadShape treats a listed name without its own case as a
    /// star, so the list and that switch must change together.
    /// </summary>
    private static readonly string[] ShapeKinds = ["rect", "circle", "ellipse", "polygon", "star", "union"];

    private const string ColorForm = "a colour as \"#RRGGBB\" or \"#RRGGBBAA\"";

    /// <summary>
    /// Replacement colours by the text of the colour they replace, set only while a recoloured
    /// sprite's base is being read and null otherwise. Used turns true when ReadColor applies the
    /// entry, which lets an entry that matched nothing be reported.
    /// </summary>
    private Dictionary<string, (Color Color, bool Used)>? palette;

    /// <summary>
    /// Returns the sprites in document order. SpriteLibrary numbers them by their position in this
    /// list, so the order decides each sprite's index.
    /// </summary>
    public List<Sprite> Read(ContentDocument document)
    {
        var root = document.Root;
        root.RequireObject("an object with a \"sprites\" member");
        root.AllowOnly("sprites");
        var sprites = root.Find("sprites") ?? throw root.Error("expected a \"sprites\" member: an object from sprite names to recipes");
        sprites.RequireObject("an object from sprite names to recipes");

        var result = new List<Sprite>();
        // Ordinal comparison, as in the library's own dictionary: "Ball" and "ball" are two
        // sprites. Catching a repeated name here gives an error with a location, where the
        // dictionary's Add would throw a plain argument exception.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, recipe) in sprites.Properties)
        {
            if (name.Length == 0)
                throw recipe.Error("a sprite needs a name");
            if (!seen.Add(name))
                throw recipe.Error($"a second recipe named '{name}'; expected sprite names to be unique");
            result.Add(ReadSprite(name, recipe, sprites));
        }
        return result;
    }

    /// <summary>
    /// Builds one sprite from its recipe. ReadRecoloured calls this too, with the base's recipe and
    /// the new sprite's name, so nothing here may assume that the name is the recipe's own key. The
    /// sprites node is passed along only to look up a base.
    /// </summary>
    private Sprite ReadSprite(string name, ContentNode recipe, ContentNode sprites)
    {
        recipe.RequireObject("a recipe object with \"size\" and \"ops\"");
        // Decided before the allowed keys are checked, because a recolouring accepts a different
        // set and takes its size, pivot and operations from the base.
        if (recipe.Find("base") is { } baseName)
            return ReadRecoloured(name, recipe, baseName, sprites);
        recipe.AllowOnly("size", "pixelsPerUnit", "pivot", "slice", "repeat", "ops");

        var sizeNode = Required(recipe, "size", "[width, height] in pixels");
        var size = Numbers(sizeNode, 2, "the size as [width, height] in pixels");
        // The sides are checked against their own array items, so an error points at the number at
        // fault and not at the pair. They come first because the slice and the operations are
        // tested against them.
        var width = WholeSide(size[0], sizeNode.Items[0]);
        var height = WholeSide(size[1], sizeNode.Items[1]);

        var pixelsPerUnit = recipe.Find("pixelsPerUnit") is { } ppu
            ? Positive(ppu, "pixels per world unit as a positive number")
            : Sprite.DefaultPixelsPerUnit;
        var pivot = recipe.Find("pivot") is { } pivotNode
            ? Vector(pivotNode, "the pivot as [x, y], fractions of the size from the bottom left")
            : new Vector2(0.5f, 0.5f);
        var slice = recipe.Find("slice") is { } sliceNode ? Slice(sliceNode, width, height) : Vector4.Zero;
        var repeats = recipe.Find("repeat")?.GetBoolean() ?? false;

        var ops = Required(recipe, "ops", "a list of shape operations");
        if (ops.Kind != ContentNodeKind.Array || ops.Items.Count == 0)
            throw ops.Expected("a non-empty list of shape operations");
        // The picture in the recipe's coordinates, with its origin at the bottom left corner.
        // Operations are measured against it to refuse those that would paint nothing.
        var picture = new Rect(0f, 0f, width, height);
        var operations = new List<ShapeOperation>();
        // One entry can append two operations, a fill and its stroke. The order of the list is the
        // order of painting, later ones on top.
        foreach (var op in ops.Items)
            ReadOperation(op, picture, operations);

        return new Sprite(name, width, height, pixelsPerUnit, pivot, slice, repeats, new SpriteRecipe(operations));
    }

    /// <summary>A sprite drawn like another with some of its colours replaced.</summary>
    private Sprite ReadRecoloured(string name, ContentNode recipe, ContentNode baseName, ContentNode sprites)
    {
        recipe.AllowOnly("base", "palette");
        var baseSprite = baseName.GetString("the name of the sprite to recolour");
        var baseRecipe = sprites.Find(baseSprite);
        if (baseRecipe is null || baseRecipe.Kind != ContentNodeKind.Object)
            throw baseName.Error($"there is no sprite named '{baseSprite}' to recolour");
        // Allows one level only. This keeps a recolouring from leading back to itself, and keeps
        // the palette field from being set while another palette is in use.
        if (baseRecipe.Find("base") is not null)
            throw baseName.Error($"'{baseSprite}' is itself a recolouring; expected the sprite it recolours");

        var map = Required(recipe, "palette", "an object from the base's colours to their replacements");
        map.RequireObject("an object from the base's colours to their replacements");
        // Ignores case, so "#ffcc00" in the palette matches "#FFCC00" in the base. Keys that
        // differ only in case share one entry, and the later one wins.
        var replacements = new Dictionary<string, (Color, bool)>(StringComparer.OrdinalIgnoreCase);
        foreach (var (colour, replacement) in map.Properties)
        {
            if (!Color.TryParseHex(colour, out _))
                throw replacement.Error($"expected a colour of the base as \"#RRGGBB\" or \"#RRGGBBAA\" for a key, found \"{colour}\"");
            // The palette field is still null here, so replacements are read as written and never
            // replaced in turn. Two colours can therefore be swapped: with A to B and B to A, A
            // becomes B and stays B.
            replacements[colour] = (ReadColor(replacement), false);
        }
        palette = replacements;
        try
        {
            var drawn = ReadSprite(name, baseRecipe, sprites);
            // Only after the whole base has been read is it known which entries were used. An
            // unused one is refused, since a mistyped colour would otherwise leave the picture
            // unchanged without a word.
            foreach (var (colour, replacement) in map.Properties)
            {
                if (!palette[colour].Used)
                    throw replacement.Error($"the colour {colour} does not occur in '{baseSprite}'");
            }
            return drawn;
        }
        finally
        {
            // Cleared on failure as well as success; otherwise the sprites read next would be
            // recoloured too.
            palette = null;
        }
    }

    /// <summary>
    /// Appends the operation, and after it the stroke of a fill if there is one. The list grows
    /// only once the operation's own values have passed their checks.
    /// </summary>
    private void ReadOperation(ContentNode op, Rect picture, List<ShapeOperation> into)
    {
        op.RequireObject("an operation such as { \"fill\": { \"circle\": [32, 32, 30] }, \"color\": \"#334455\" }");
        string? kindName = null;
        ContentNode? shapeNode = null;
        // Looks through all the keys because the kind may stand anywhere among them. Other keys
        // are passed over here and checked below, where the kind decides which of them are
        // allowed.
        foreach (var (key, value) in op.Properties)
        {
            if (Array.IndexOf(OperationKinds, key) < 0)
                continue;
            if (kindName is not null)
                throw value.Error($"an operation has one kind, and this one already is '{kindName}'");
            kindName = key;
            shapeNode = value;
        }
        if (kindName is null)
            throw op.Error($"expected the operation's kind as one of its keys: {string.Join(", ", OperationKinds)}");
        var kind = kindName switch
        {
            "fill" => ShapeOperationKind.Fill,
            "outline" => ShapeOperationKind.Outline,
            "shadow" => ShapeOperationKind.Shadow,
            _ => ShapeOperationKind.Highlight,
        };
        // Only an outline takes a width and only a fill takes a stroke, so a width on a shadow,
        // for example, is refused instead of being ignored.
        if (kind == ShapeOperationKind.Outline)
            op.AllowOnly(kindName, "color", "gradient", "width", "blur", "offset", "clip");
        else if (kind == ShapeOperationKind.Fill)
            op.AllowOnly(kindName, "color", "gradient", "blur", "offset", "clip", "stroke");
        else
            op.AllowOnly(kindName, "color", "gradient", "blur", "offset", "clip");

        var shape = ReadShape(shapeNode!);
        var paint = ReadPaint(op, shape, kind);
        var width = kind == ShapeOperationKind.Outline
            ? Positive(Required(op, "width", "the outline's width in pixels"), "the outline's width in pixels, a positive number")
            : 0f;
        // An explicit 0 counts as given and makes a shadow crisp; the defaults apply only when the
        // key is absent.
        var blur = op.Find("blur") is { } blurNode
            ? NonNegative(blurNode, "the soft edge's half-width in pixels, 0 or more")
            : kind switch
            {
                ShapeOperationKind.Shadow => 6f,
                ShapeOperationKind.Highlight => 1f,
                _ => 0f,
            };
        // With y pointing up, a shadow's default offset of -4 drops it four pixels below its
        // shape.
        var offset = op.Find("offset") is { } offsetNode
            ? Vector(offsetNode, "the offset as [x, y] in pixels")
            : kind == ShapeOperationKind.Shadow ? new Vector2(0f, -4f) : Vector2.Zero;
        // The clip stays where it is written: the offset moves the painted shape but not the clip,
        // and the rasterizer measures both the same way.
        var clipNode = op.Find("clip");
        var clip = clipNode is null ? null : ReadShape(clipNode);

        // The area that can receive paint is the extent widened by the blur, then moved by the
        // offset. An extent from x = -10 to -2 misses the picture when crisp, but with a blur of 6
        // it runs from -16 to 4 and is accepted.
        var painted = Grow(shape.Extent, blur);
        painted = painted with { X = painted.X + offset.X, Y = painted.Y + offset.Y };
        if (!Overlaps(painted, picture))
            throw op.Error($"this cannot be drawn: its shape lies wholly outside the {picture.Width}×{picture.Height} picture");
        if (clip is not null && !Overlaps(painted, clip.Extent))
            throw clipNode!.Error("this cannot be drawn: the clip shape does not overlap the shape it clips");

        // The fill goes in before its stroke so that the stroke is painted over it.
        into.Add(new ShapeOperation(kind, shape, paint, width, blur, offset, clip));
        if (op.Find("stroke") is { } stroke)
            into.Add(ReadStroke(stroke, shape, offset, clip));
    }

    /// <summary>
    /// Makes an outline that shares the fill's shape, offset and clip. Its blur is 0 even when the
    /// fill is soft, and its band lies inside the shape's edge, so it covers the rim of the fill
    /// without enlarging it.
    /// </summary>
    private ShapeOperation ReadStroke(ContentNode stroke, Shape shape, Vector2 offset, Shape? clip)
    {
        stroke.RequireObject("an outline of the fill's shape as { \"width\": pixels, \"color\": \"#RRGGBB\" }");
        stroke.AllowOnly("width", "color");
        var width = Positive(Required(stroke, "width", "the outline's width in pixels"), "the outline's width in pixels, a positive number");
        var color = ReadColor(Required(stroke, "color", "the outline's colour"));
        return new ShapeOperation(ShapeOperationKind.Outline, shape, Paint.Solid(color), width, 0f, offset, clip);
    }

    /// <summary>
    /// Picks the paint from a colour, a gradient or the kind's default. Shadows and highlights have
    /// translucent defaults; a fill or an outline without paint is an error. The defaults do not
    /// pass through ReadColor, so a palette cannot replace them.
    /// </summary>
    private Paint ReadPaint(ContentNode op, Shape shape, ShapeOperationKind kind)
    {
        var color = op.Find("color");
        var gradient = op.Find("gradient");
        if (color is not null && gradient is not null)
            throw gradient.Error("an operation takes either \"color\" or \"gradient\", not both");
        if (gradient is not null)
        {
            if (gradient.Kind != ContentNodeKind.Array || gradient.Items.Count != 2)
                throw gradient.Expected("a vertical gradient as [top colour, bottom colour]");
            // The gradient spans the shape's own height, not the picture's. The extent is taken
            // before the offset, and the rasterizer samples the paint at the unmoved position, so
            // the colours travel with a shifted shape.
            var extent = shape.Extent;
            return new Paint(ReadColor(gradient.Items[0]), ReadColor(gradient.Items[1]), extent.Y + extent.Height, extent.Y);
        }
        if (color is not null)
            return Paint.Solid(ReadColor(color));
        return kind switch
        {
            ShapeOperationKind.Shadow => Paint.Solid(new Color(0.08f, 0.1f, 0.22f, 0.28f)),
            ShapeOperationKind.Highlight => Paint.Solid(new Color(1f, 1f, 1f, 0.55f)),
            _ => throw op.Error("expected \"color\" (\"#RRGGBB\" or \"#RRGGBBAA\") or \"gradient\" ([top, bottom])"),
        };
    }

    /// <summary>
    /// Reads a shape for an operation, a clip or a part of a union. It calls itself for the parts,
    /// so unions may nest.
    /// </summary>
    private Shape ReadShape(ContentNode shape)
    {
        shape.RequireObject("a shape such as { \"rect\": [x, y, width, height], \"radius\": 8 }");
        string? kind = null;
        ContentNode? value = null;
        foreach (var (key, node) in shape.Properties)
        {
            if (Array.IndexOf(ShapeKinds, key) < 0)
                continue;
            if (kind is not null)
                throw node.Error($"a shape has one kind, and this one already is '{kind}'");
            kind = key;
            value = node;
        }
        if (kind is null)
            throw shape.Error($"expected the shape's kind as one of its keys: {string.Join(", ", ShapeKinds)}");
        switch (kind)
        {
            case "rect":
            {
                shape.AllowOnly("rect", "radius");
                var n = Numbers(value!, 4, "[x, y, width, height] in pixels");
                var size = PositivePair(n[2], n[3], value!, "a rectangle's width and height");
                return new RoundedRectangleShape(new Rect(n[0], n[1], size.X, size.Y), Radius(shape));
            }
            case "circle":
            {
                shape.AllowOnly("circle");
                var n = Numbers(value!, 3, "[x, y, radius] in pixels");
                // The one radius is passed as both halves of the pair to reuse its check, then
                // taken back from X.
                var radius = PositivePair(n[2], n[2], value!, "a circle's radius").X;
                return new EllipseShape(new Vector2(n[0], n[1]), new Vector2(radius));
            }
            case "ellipse":
            {
                shape.AllowOnly("ellipse");
                var n = Numbers(value!, 4, "[x, y, radius x, radius y] in pixels");
                return new EllipseShape(new Vector2(n[0], n[1]), PositivePair(n[2], n[3], value!, "an ellipse's radii"));
            }
            case "polygon":
            {
                shape.AllowOnly("polygon", "radius");
                if (value!.Kind != ContentNodeKind.Array || value.Items.Count < 3)
                    throw value.Expected("at least three corners as [[x, y], ...]");
                var points = new Vector2[value.Items.Count];
                for (var i = 0; i < points.Length; i++)
                    points[i] = Vector(value.Items[i], "a corner as [x, y]");
                return new PolygonShape(points, Radius(shape));
            }
            case "union":
            {
                shape.AllowOnly("union", "smooth");
                if (value!.Kind != ContentNodeKind.Array || value.Items.Count < 2)
                    throw value.Expected("at least two shapes to join, as [shape, shape, ...]");
                // Each part is read as a complete shape with its own keys, so a rounded rectangle
                // in a union keeps its own radius.
                var parts = new Shape[value.Items.Count];
                for (var i = 0; i < parts.Length; i++)
                    parts[i] = ReadShape(value.Items[i]);
                var smooth = shape.Find("smooth") is { } smoothNode
                    ? NonNegative(smoothNode, "the width of the rounded joins in pixels, 0 or more")
                    : 0f;
                return new UnionShape(parts, smooth);
            }
            default:
            {
                // Reached by "star", the one listed kind without a case of its own.
                shape.AllowOnly("star", "points", "rotation", "radius");
                var n = Numbers(value!, 4, "[x, y, outer radius, inner radius] in pixels");
                var radii = PositivePair(n[2], n[3], value!, "a star's outer and inner radii");
                // Equal radii are refused too: the inner corners must lie strictly closer to the
                // centre than the tips.
                if (radii.Y >= radii.X)
                    throw value!.Error($"a star's inner radius ({radii.Y}) is smaller than its outer radius ({radii.X})");
                var tips = 5;
                if (shape.Find("points") is { } tipsNode)
                {
                    // Range and wholeness are tested on the double before it is read as an
                    // integer: 5.5 leaves a remainder of 0.5 and is refused, while 5.0 passes.
                    if (tipsNode.Kind != ContentNodeKind.Number || tipsNode.GetDouble() is not (>= 3 and <= 64) || tipsNode.GetDouble() % 1 != 0)
                        throw tipsNode.Expected("the number of points, a whole number from 3 to 64");
                    tips = tipsNode.GetInt();
                }
                var rotation = shape.Find("rotation") is { } rotationNode ? Number(rotationNode, "a rotation in degrees") : 0f;
                return PolygonShape.Star(new Vector2(n[0], n[1]), radii.X, radii.Y, tips, rotation, Radius(shape));
            }
        }
    }

    private float Radius(ContentNode shape) =>
        shape.Find("radius") is { } radius ? NonNegative(radius, "a corner radius in pixels, 0 or more") : 0f;

    /// <summary>
    /// Returns the borders as X left, Y bottom, Z right, W top; a single number sets all four.
    /// </summary>
    private Vector4 Slice(ContentNode node, int width, int height)
    {
        const string form = "nine-slice borders: one number of pixels, or [left, bottom, right, top]";
        Vector4 border;
        if (node.Kind == ContentNodeKind.Number)
            border = new Vector4(NonNegative(node, form));
        else
        {
            var n = Numbers(node, 4, form);
            for (var i = 0; i < 4; i++)
            {
                if (n[i] < 0f)
                    throw node.Items[i].Expected("a border of 0 pixels or more");
            }
            border = new Vector4(n[0], n[1], n[2], n[3]);
        }
        // Opposite borders may meet but not cross. On a picture 32 pixels wide, borders of 16 and
        // 16 leave no middle and pass, while 17 and 17 make 34 and are refused.
        if (border.X + border.Z > width || border.Y + border.W > height)
            throw node.Error($"the borders ({border.X}, {border.Y}, {border.Z}, {border.W}) do not fit the {width}×{height} picture");
        return border;
    }

    /// <summary>
    /// Parses the colour, then lets the active palette replace it. The match is on the text and not
    /// on the parsed value, so a palette key "#FFFFFF" does not match "#FFFFFFFF". The replacement
    /// is taken whole, its alpha included.
    /// </summary>
    private Color ReadColor(ContentNode node)
    {
        if (node.Kind != ContentNodeKind.String || !Color.TryParseHex(node.GetString(), out var color))
            throw node.Expected(ColorForm);
        if (palette is not null && palette.TryGetValue(node.GetString(), out var replacement))
        {
            // The entry is a value tuple, so marking it as used means storing a new one; changing
            // the local copy would not reach the dictionary.
            palette[node.GetString()] = (replacement.Color, true);
            return replacement.Color;
        }
        return color;
    }

    /// <summary>
    /// Reads an array of exactly the given count, so callers can index the result without checking
    /// its length. A wrong count is reported on the array, a wrong item on that item.
    /// </summary>
    private static float[] Numbers(ContentNode node, int count, string what)
    {
        if (node.Kind != ContentNodeKind.Array || node.Items.Count != count)
            throw node.Expected(what);
        var numbers = new float[count];
        for (var i = 0; i < count; i++)
            numbers[i] = Number(node.Items[i], "a number");
        return numbers;
    }

    private static Vector2 Vector(ContentNode node, string what)
    {
        var n = Numbers(node, 2, what);
        return new Vector2(n[0], n[1]);
    }

    private static float Number(ContentNode node, string what)
    {
        if (node.Kind != ContentNodeKind.Number)
            throw node.Expected(what);
        return node.GetFloat();
    }

    /// <summary>
    /// The comparison is written so that NaN would fail it and be refused; NonNegative does the
    /// same.
    /// </summary>
    private static float Positive(ContentNode node, string what)
    {
        var number = Number(node, what);
        return number > 0f ? number : throw node.Expected(what);
    }

    private static float NonNegative(ContentNode node, string what)
    {
        var number = Number(node, what);
        return number >= 0f ? number : throw node.Expected(what);
    }

    private static Vector2 PositivePair(float a, float b, ContentNode node, string what) =>
        a > 0f && b > 0f ? new Vector2(a, b) : throw node.Error($"{what} must be positive, found {a} and {b}");

    /// <summary>
    /// Tests that the value is whole and in range before the cast, which would otherwise cut 64.5
    /// down to 64 unnoticed. Whole numbers up to the limit are exact in a float.
    /// </summary>
    private static int WholeSide(float value, ContentNode node) =>
        value == MathF.Floor(value) && value >= 1f && value <= MaximumSide
            ? (int)value
            : throw node.Error($"expected a whole number of pixels from 1 to {MaximumSide}, found {value}");

    /// <summary>
    /// A missing member has no place of its own in the document, so the error is raised on the
    /// object that lacks it.
    /// </summary>
    private static ContentNode Required(ContentNode obj, string name, string what) =>
        obj.Find(name) ?? throw obj.Error($"expected \"{name}\": {what}");

    /// <summary>
    /// Moves each edge outwards, so the size grows by twice the amount: a width of 20 grown by 6
    /// becomes 32.
    /// </summary>
    private static Rect Grow(Rect rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + 2f * by, rect.Height + 2f * by);

    /// <summary>
    /// Strict comparisons: rectangles that only touch along an edge share no area and do not
    /// overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
