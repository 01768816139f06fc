/*
 * Checks how sprite recipes written in JSON become sprites: their sizes, pivots and world
 * rectangles, and the errors reported for recipes that cannot be used. Well-formed cases parse the
 * Recipes text, while malformed ones come from the BadRecipes table, many of them wrapped by
 * Sprite() so that the expected line number is known. One test carries a sprite on into a
 * renderer's world bounds, and the last loads the repository's own content folder, so it fails
 * when the shipped recipes and the names it looks for drift apart.
 */
using System.Numerics;
using Engine.Art;
using Engine.Content;
using Engine.Rendering;
using Engine.Tests.Core;
using Engine.Tests.Rendering;

namespace Engine.Tests.Art;

public class SpriteLibraryTests
{
    /// <summary>
    /// Comments and trailing commas are in the text on purpose, since the parser must accept both.
    /// The plank gives no pixelsPerUnit and the panel sets 48, so both the default and the explicit
    /// scale are exercised.
    /// </summary>
    private const string Recipes = """
        {
          // a comment, as content files allow
          "sprites": {
            "plank": {
              "size": [192, 48],
              "pivot": [0, 0.5],
              "ops": [ { "fill": { "rect": [0, 0, 192, 48], "radius": 12 }, "color": "#a0703c" } ]
            },
            "panel": {
              "size": [120, 120], "pixelsPerUnit": 48, "slice": [40, 30, 40, 50],
              "ops": [ { "fill": { "rect": [0, 0, 120, 120], "radius": 36 }, "gradient": ["#ffffff", "#eeeeee"] } ]
            },
          }
        }
        """;

    [Fact]
    public void A_recipe_gives_the_sprite_its_size_pivot_and_world_size()
    {
        var library = SpriteLibrary.Parse(Recipes);
        var plank = library.Get("plank");
        var panel = library.Get("panel");

        Assert.Equal((192, 48), (plank.Width, plank.Height));
        // 192 pixels make 2 units and 48 make 0.5, which pins the default scale at 96 pixels per
        // unit; the panel's 120 pixels at 48 per unit make 2.5.
        Assert.Equal(new Vector2(2f, 0.5f), plank.WorldSize);
        // The rectangle is placed relative to the pivot: 0 across keeps the left edge at x = 0,
        // and 0.5 up puts the bottom at −0.5 · 0.5 = −0.25.
        Assert.Equal(new Rect(0f, -0.25f, 2f, 0.5f), plank.LocalRect);
        Assert.Equal(new Vector2(2.5f, 2.5f), panel.WorldSize);
        Assert.Equal(new Vector4(40f, 30f, 40f, 50f), panel.SliceBorder);
        // Indices count up from 0 in the order the library lists its sprites, without gaps.
        Assert.Equal(new[] { 0, 1 }, library.Sprites.Select(s => s.Index));
    }

    [Fact]
    public void Renderer_bounds_follow_the_sprite_and_the_transform_without_a_window()
    {
        var world = TestScenes.NewWorld();
        var obj = world.CreateObject("plank");
        obj.Transform.Position = new Vector3(1f, 2f, 0f);
        // Scale acts before rotation, so the doubled x stretches the plank's length, and the
        // quarter turn then stands that length along y.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteLibrary.Parse(Recipes).Get("plank");

        var bounds = renderer.Bounds;

        // 2 units long (4 when scaled), pivot at its left end, turned to point up.
        Assert.Equal(new Vector3(0.75f, 2f, 0f), bounds.Min, new Vector3Tolerance());
        // From the pivot at (1, 2) the turned plank reaches 2 · 2 = 4 units up to y = 6, and half
        // its 0.5 thickness to either side, from x = 0.75 to 1.25. The tolerance absorbs the
        // rounding in the quarter turn.
        Assert.Equal(new Vector3(1.25f, 6f, 0f), bounds.Max, new Vector3Tolerance());
    }

    [Fact]
    public void A_missing_sprite_names_the_file()
    {
        // No file name is passed to Parse here, so the message also fixes the name it falls back
        // on.
        var error = Assert.Throws<KeyNotFoundException>(() => SpriteLibrary.Parse(Recipes).Get("bottle"));
        Assert.Equal("There is no sprite named 'bottle' in art/sprites.json.", error.Message);
    }

    /// <summary>
    /// Each row holds the JSON, the line to be reported and a piece of the message. Some faults
    /// concern values that are well formed but impossible together: a slice of 5 and 5 needs 10
    /// pixels of an 8-pixel picture, a circle at 40 with radius 3 starts at 37, and a star's inner
    /// radius of 3 exceeds its outer 2. The last row recolours a colour that its base sprite never
    /// uses.
    /// </summary>
    public static TheoryData<string, int, string> BadRecipes => new()
    {
        { "[1, 2]", 1, "$: expected an object with a \"sprites\" member, found an array of 2" },
        { "{ \"sprites\": { \"a\": { \"size\": [8, 8], \"ops\": [] ", 1, "not valid JSON" },
        { "{ \"sprite\": {} }", 1, "$.sprite: unknown key 'sprite'; expected one of: sprites" },
        { Sprite("\"ops\": [ { \"fill\": { \"circle\": [4, 4, 3] }, \"color\": \"#fff\" } ]"), 4,
          "$.sprites.dot.ops[0].color: expected a colour as \"#RRGGBB\" or \"#RRGGBBAA\", found the string \"#fff\"" },
        { Sprite("\"ops\": [ { \"fill\": { \"circle\": [4, 4, 3] } } ]"), 4,
          "$.sprites.dot.ops[0]: expected \"color\" (\"#RRGGBB\" or \"#RRGGBBAA\") or \"gradient\" ([top, bottom])" },
        { Sprite("\"ops\": [ { \"paint\": { \"circle\": [4, 4, 3] } } ]"), 4,
          "$.sprites.dot.ops[0]: expected the operation's kind as one of its keys: fill, outline, shadow, highlight" },
        { Sprite("\"ops\": [ { \"fill\": { \"square\": [4, 4, 3] }, \"color\": \"#ffffff\" } ]"), 4,
          "$.sprites.dot.ops[0].fill: expected the shape's kind as one of its keys: rect, circle, ellipse, polygon, star, union" },
        { Sprite("\"ops\": [ { \"outline\": { \"circle\": [4, 4, 3] }, \"color\": \"#ffffff\" } ]"), 4,
          "$.sprites.dot.ops[0]: expected \"width\": the outline's width in pixels" },
        { Sprite("\"ops\": [\n      { \"fill\": { \"circle\": [4, 4, \"big\"] }, \"color\": \"#ffffff\" } ]"), 5,
          "$.sprites.dot.ops[0].fill.circle[2]: expected a number, found the string \"big\"" },
        { Sprite("\"ops\": [ { \"fill\": { \"polygon\": [[0, 0], [4, 4]] }, \"color\": \"#ffffff\" } ]"), 4,
          "$.sprites.dot.ops[0].fill.polygon: expected at least three corners as [[x, y], ...], found an array of 2" },
        { Sprite("\"ops\": [ { \"fill\": { \"circle\": [40, 40, 3] }, \"color\": \"#ffffff\" } ]"), 4,
          "$.sprites.dot.ops[0]: this cannot be drawn: its shape lies wholly outside the 8×8 picture" },
        { Sprite("\"ops\": [ { \"fill\": { \"star\": [4, 4, 2, 3] }, \"color\": \"#ffffff\" } ]"), 4,
          "$.sprites.dot.ops[0].fill.star: a star's inner radius (3) is smaller than its outer radius (2)" },
        { Sprite("\"ops\": [ { \"fill\": { \"circle\": [4, 4, 3] }, \"color\": \"#ffffff\", \"width\": 2 } ]"), 4,
          "$.sprites.dot.ops[0].width: unknown key 'width'; expected one of: fill, color, gradient, blur, offset, clip, stroke" },
        { Sprite("\"slice\": [5, 0, 5, 0], \"ops\": [ { \"fill\": { \"circle\": [4, 4, 3] }, \"color\": \"#ffffff\" } ]"), 4,
          "$.sprites.dot.slice: the borders (5, 0, 5, 0) do not fit the 8×8 picture" },
        { "{ \"sprites\": {\n \"dot\": { \"size\": [8.5, 8], \"ops\": [] } } }", 2,
          "$.sprites.dot.size[0]: expected a whole number of pixels from 1 to 4096, found 8.5" },
        { "{ \"sprites\": {\n \"dot\": { \"ops\": [] } } }", 2, "$.sprites.dot: expected \"size\": [width, height] in pixels" },
        { "{ \"sprites\": {\n \"blue\": { \"base\": \"green\", \"palette\": {} } } }", 2, "$.sprites.blue.base: there is no sprite named 'green' to recolour" },
        { Sprite("\"ops\": [ { \"fill\": { \"circle\": [4, 4, 3] }, \"color\": \"#ffffff\" } ] },\n \"red\": { \"base\": \"dot\", \"palette\": { \"#000000\": \"#ff0000\" }"), 5,
          "$.sprites.red.palette['#000000']: the colour #000000 does not occur in 'dot'" },
    };

    private static string Sprite(string rest) => "{\n  \"sprites\": {\n    \"dot\": {\n      \"size\": [8, 8], " + rest + " } } }";

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_bad_recipe_says_where_and_what_was_expected(string json, int line, string message)
    {
        // The file name is passed only as a label for errors; the text comes from the json
        // argument and nothing is read from disk.
        var error = Assert.Throws<ContentException>(() => SpriteLibrary.Parse(json, "art/sprites.json"));

        Assert.Equal("art/sprites.json", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
        // Contains accepts the message anywhere, so this check adds that the file and line come
        // first, in a form a reader can follow straight to the fault.
        Assert.StartsWith($"art/sprites.json, line {line}, ", error.Message);
    }

    [Fact]
    public void The_shipped_recipes_load_and_the_first_screen_finds_its_sprites()
    {
        // The name binds to the ContentFolder in this test's own namespace, which finds the
        // repository's real content rather than writing a temporary one.
        var library = SpriteLibrary.Load(new ContentRoot(ContentFolder.Path));
        // Passing the name as the assertion's message makes a failure say which sprite is missing.
        foreach (var name in new[] { "sky", "platform_wood", "platform_stone", "ball", "bottle_green", "star", "panel", "button" })
            Assert.True(library.TryGet(name, out _), name);
    }
}
