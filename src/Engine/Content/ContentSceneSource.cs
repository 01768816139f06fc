using Engine.Core;

namespace Engine.Content;

/// <summary>
/// The build list of <c>build.json</c>: <c>{ "scenes": ["scenes/root.json", "scenes/level_01.json", …] }</c>, in build
/// order, index 0 being the root scene. A scene's name is its file name without the extension. Every listed file
/// is checked to exist when the list is read, so a wrong entry is reported at start-up, not when a level loads.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    public const string BuildListPath = "build.json";

    private readonly ContentLoader loader;
    private readonly List<(string Name, string Path)> scenes = new();

    public ContentSceneSource(ContentLoader loader)
    {
        this.loader = loader;
        var root = loader.Read(BuildListPath).Root;
        root.RequireObject("the build list: { \"scenes\": [\"scenes/root.json\", …] }");
        root.AllowOnly("scenes");
        var list = root.Find("scenes") ?? throw root.Error("the build list has no \"scenes\"; expected the scene files in build order");
        list.RequireArray("the scene files in build order, the root scene first");
        if (list.Items.Count == 0)
            throw list.Error("the build list is empty; expected at least the root scene");
        foreach (var item in list.Items)
        {
            var path = item.GetString("the path of a scene file, like \"scenes/root.json\"");
            if (!loader.Root.TryLocate(path, out var full, out var problem))
                throw item.Error(problem);
            if (Directory.Exists(full))
                throw item.Error($"'{path}' is a folder; expected a scene file");
            if (!File.Exists(full))
                throw item.Error($"there is no file '{path}' in the content folder; expected a scene file");
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            if (scenes.Any(scene => scene.Name == name))
                throw item.Error($"a scene named '{name}' is already in the list; expected scene files with different names");
            scenes.Add((name, path));
        }
        loader.SceneList = this;
    }

    public int SceneCount => scenes.Count;

    public string SceneName(int buildIndex) => scenes[buildIndex].Name;

    /// <summary>The file of a scene, relative to the content root.</summary>
    public string ScenePath(int buildIndex) => scenes[buildIndex].Path;

    public void Build(World world, Scene scene) => loader.BuildScene(world, scene, scenes[scene.BuildIndex].Path);
}
