using Engine.Core;

namespace Settings;

/// <summary>
/// The worlds the levels are grouped in, in play order (<c>settings/worlds.json</c>): the level select shows a level
/// under its world and the music of its world plays in it. The one place that says which level belongs where.
/// </summary>
public sealed class SettingsWorlds : IAsset
{
    public const string File = "settings/worlds.json";

    public List<LevelWorld> Worlds = new();

    /// <summary>
    /// The world of the level at <paramref name="levelIndex"/> of <paramref name="levelScenes"/>: the world whose first
    /// level comes last at or before it; levels before every world's first level belong to the first world, and so
    /// does every level when no world's first level is played. -1 without worlds.
    /// </summary>
    public int WorldOf(IReadOnlyList<string> levelScenes, int levelIndex)
    {
        var world = Worlds.Count > 0 ? 0 : -1;
        var latestFirst = -1;
        for (var i = 0; i < Worlds.Count; i++)
        {
            var first = IndexOf(levelScenes, Worlds[i].FirstScene);
            if (first > latestFirst && first <= levelIndex)
                (world, latestFirst) = (i, first);
        }
        return world;
    }

    private static int IndexOf(IReadOnlyList<string> scenes, string scene)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i] == scene)
                return i;
        }
        return -1;
    }
}
