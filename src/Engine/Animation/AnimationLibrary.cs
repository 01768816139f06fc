using Engine.Content;

namespace Engine.Animation;

/// <summary>
/// The animation controllers of <c>content/animation/</c>, by name: "box" is <c>animation/box.json</c>. Each file is
/// read the first time it is named and shared from then on. Content fields of type
/// <see cref="AnimationControllerAsset"/> resolve through <see cref="Find"/>.
/// </summary>
public sealed class AnimationLibrary
{
    public const string Folder = "animation";

    private readonly ContentRoot root;
    private readonly Dictionary<string, AnimationControllerAsset> loaded = new(StringComparer.Ordinal);

    public AnimationLibrary(ContentRoot root) => this.root = root;

    /// <summary>The controller of that name; null when there is no such file. A file with mistakes throws a <see cref="ContentException"/>.</summary>
    public AnimationControllerAsset? Find(string name)
    {
        if (loaded.TryGetValue(name, out var asset))
            return asset;
        var path = $"{Folder}/{name}.json";
        if (!root.Exists(path))
            return null;
        asset = AnimationControllerAsset.Load(root.ReadDocument(path));
        loaded.Add(name, asset);
        return asset;
    }

    /// <summary>Lets content fields name controllers of this library.</summary>
    public void RegisterInto(ComponentRegistry registry) => registry.RegisterAsset<AnimationControllerAsset>(Find);
}
