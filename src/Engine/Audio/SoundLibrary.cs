using Engine.Content;

namespace Engine.Audio;

/// <summary>
/// The game's sounds, read from the recipes in <c>audio/sounds.json</c> under the content root. Loading checks every
/// recipe, so a bad one stops the start with a <see cref="ContentException"/> naming the file, the line and the JSON
/// path, before anything is rendered. Rendering is separate and costly: the effects are rendered together on the
/// thread pool, a world's music only when it is first asked for.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>Where the recipes live, relative to the content root.</summary>
    public const string RecipeFile = "audio/sounds.json";

    private readonly List<Sound> sounds;
    private readonly Dictionary<string, Sound> byName = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, SurfaceSound Sound)> surfaces;
    private readonly SurfaceSound? defaultSurface;

    internal SoundLibrary(string file, List<Sound> sounds, List<(string Prefix, SurfaceSound Sound)> surfaces, SurfaceSound? defaultSurface)
    {
        File = file;
        this.sounds = sounds;
        // Longest first, so the most particular beginning of a sprite's name wins.
        this.surfaces = surfaces.OrderByDescending(s => s.Prefix.Length).ToList();
        this.defaultSurface = defaultSurface;
        foreach (var sound in sounds)
            byName.Add(sound.Name, sound);
    }

    /// <summary>The recipe file, relative to the content root, as error messages name it.</summary>
    public string File { get; }

    /// <summary>Every sound and every world's music, in file order.</summary>
    public IReadOnlyList<Sound> Sounds => sounds;

    public static SoundLibrary Load(ContentRoot root) => From(root.ReadDocument(RecipeFile));

    /// <summary>Reads recipes from text; <paramref name="file"/> is the name its errors give.</summary>
    public static SoundLibrary Parse(string json, string file = RecipeFile) =>
        From(ContentDocument.Parse(file, System.Text.Encoding.UTF8.GetBytes(json)));

    private static SoundLibrary From(ContentDocument document) => new SoundRecipeReader().Read(document);

    public bool TryGet(string name, out Sound sound) => byName.TryGetValue(name, out sound!);

    /// <summary>The sound of this name; a missing one says which file was searched.</summary>
    public Sound Get(string name) =>
        byName.TryGetValue(name, out var sound)
            ? sound
            : throw new KeyNotFoundException($"There is no sound named '{name}' in {File}.");

    /// <summary>
    /// The sound a hit on something drawn with <paramref name="spriteName"/> makes: the surface whose name the
    /// sprite's begins with (the longest such), else the default surface; null when there is neither.
    /// </summary>
    public SurfaceSound? SurfaceFor(string? spriteName)
    {
        if (spriteName is not null)
        {
            foreach (var (prefix, sound) in surfaces)
            {
                if (spriteName.StartsWith(prefix, StringComparison.Ordinal))
                    return sound;
            }
        }
        return defaultSurface;
    }

    /// <summary>Renders every effect and loop now, on the thread pool, and returns when all are done; music waits to be asked for.</summary>
    public void RenderEffects() => Parallel.ForEach(sounds, static sound =>
    {
        if (!sound.IsMusic)
            sound.Render();
    });

    /// <summary>Starts <see cref="RenderEffects"/> off this thread: until a sound is rendered, playing it is silent.</summary>
    public Task RenderEffectsInBackground() => Task.Run(RenderEffects);

    /// <summary>Starts rendering a piece of music off this thread, if it is not rendered or being rendered.</summary>
    public void PrepareInBackground(Sound music)
    {
        if (!music.IsRendered)
            ThreadPool.QueueUserWorkItem(static m => m.Render(), music, preferLocal: false);
    }
}
