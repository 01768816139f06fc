using Engine.Content;
using Runtime.Oracle;
using Settings;

namespace Shatterball.Tools.Replay;

/// <summary>The shipped levels in play order: each level's scene, as the global settings list them.</summary>
public sealed class LevelCatalog
{
    public const string SettingsPath = "settings/global.json";

    private LevelCatalog(IReadOnlyList<string> scenes, SettingsGlobal settings)
    {
        Scenes = scenes;
        Settings = settings;
    }

    /// <summary>The scene name of each level, by level index.</summary>
    public IReadOnlyList<string> Scenes { get; }

    public SettingsGlobal Settings { get; }

    public int Count => Scenes.Count;

    /// <summary>Reads the build list and the global settings; a level that names no scene of the build list is refused.</summary>
    public static LevelCatalog Read(ContentRoot content)
    {
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        Game.GameComponents.Register(registry);
        var loader = new ContentLoader(content, registry);
        // The loader checks, with the line, that every entry names a level scene of the build list read first.
        var sceneList = new ContentSceneSource(loader);
        var settings = loader.LoadSettings<SettingsGlobal>(SettingsPath);
        var scenes = settings.LevelScenes.Select(sceneList.SceneName).ToList();
        return new LevelCatalog(scenes, settings);
    }

    /// <summary>The recorded solution of level <paramref name="levelIndex"/> of the content, read from the file named after its scene.</summary>
    public static Recording ReadSolution(ContentRoot content, int levelIndex) =>
        Recording.Read(content, Recording.SolutionPath(Read(content).Scenes[levelIndex]));

    /// <summary>The level index of a level number as the player sees it (1 is index 0); false with a message saying which numbers exist.</summary>
    public bool TryIndexOf(int levelNumber, out int levelIndex, out string? error)
    {
        levelIndex = levelNumber - 1;
        error = null;
        if (levelNumber >= 1 && levelNumber <= Count)
            return true;
        error = Count == 0 ? $"{SettingsPath} lists no levels" : $"there is no level {levelNumber}; the game has levels 1 to {Count}";
        return false;
    }
}
