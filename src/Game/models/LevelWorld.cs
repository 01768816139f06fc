using Engine.Content;

namespace Settings;

/// <summary>
/// One world of levels: its name as the player reads it, the scene of its first level (it runs to the next world's
/// first level, so a level inserted anywhere joins the world it is played in) and the music that plays in it.
/// </summary>
public sealed record LevelWorld(string Name, string FirstScene, string Music)
{
    private const string Shape = "a world: { \"name\": \"Meadow\", \"from\": \"level_01\", \"music\": \"music_meadow\" }";

    /// <summary>Reads a world of <c>settings/worlds.json</c>; every fault names the place.</summary>
    public static LevelWorld Read(ContentNode node)
    {
        node.RequireObject(Shape);
        node.AllowOnly("name", "from", "music");
        return new LevelWorld(Required(node, "name", "the world's name"), Required(node, "from", "the scene of its first level"), Required(node, "music", "the name of its music in audio/sounds.json"));
    }

    private static string Required(ContentNode node, string key, string what)
    {
        var value = (node.Find(key) ?? throw node.Error($"expected a \"{key}\" member: {what}")).GetString(what);
        return value.Length > 0 ? value : throw node.Find(key)!.Expected(what);
    }
}
