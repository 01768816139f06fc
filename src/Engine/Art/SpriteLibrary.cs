using Engine.Content;

namespace Engine.Art;

/// <summary>
/// The game's sprites, read from the recipes in <c>art/sprites.json</c> under the content root. Loading checks
/// every recipe, so a bad one stops the start with a <see cref="ContentException"/> naming the file, the line and
/// the JSON path (which names the sprite), and saying what was expected, before anything is drawn.
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>Where the recipes live, relative to the content root.</summary>
    public const string RecipeFile = "art/sprites.json";

    private readonly List<Sprite> sprites;
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);

    private SpriteLibrary(List<Sprite> sprites, string file)
    {
        this.sprites = sprites;
        File = file;
        for (var i = 0; i < sprites.Count; i++)
        {
            sprites[i].Index = i;
            byName.Add(sprites[i].Name, sprites[i]);
        }
    }

    /// <summary>The recipe file, relative to the content root, as error messages name it.</summary>
    public string File { get; }

    /// <summary>Every sprite, in file order; a sprite's <see cref="Sprite.Index"/> is its position here.</summary>
    public IReadOnlyList<Sprite> Sprites => sprites;

    /// <summary>Reads the recipes of a content folder.</summary>
    public static SpriteLibrary Load(ContentRoot root) => From(root.ReadDocument(RecipeFile));

    /// <summary>Reads recipes from text; <paramref name="file"/> is the name its errors give.</summary>
    public static SpriteLibrary Parse(string json, string file = RecipeFile) =>
        From(ContentDocument.Parse(file, System.Text.Encoding.UTF8.GetBytes(json)));

    private static SpriteLibrary From(ContentDocument document) => new(new SpriteRecipeReader().Read(document), document.File);

    /// <summary>Lets content fields of type <see cref="Sprite"/> name the sprites of this library.</summary>
    public void RegisterInto(ComponentRegistry registry) => registry.RegisterAsset<Sprite>(name => TryGet(name, out var sprite) ? sprite : null);

    public bool TryGet(string name, out Sprite sprite) => byName.TryGetValue(name, out sprite!);

    /// <summary>The sprite of this name; a missing one says which file was searched.</summary>
    public Sprite Get(string name) =>
        byName.TryGetValue(name, out var sprite)
            ? sprite
            : throw new KeyNotFoundException($"There is no sprite named '{name}' in {File}.");
}
