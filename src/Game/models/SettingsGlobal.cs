using Engine.Content;
using Engine.Core;

namespace Settings;

/// <summary>The game's global settings asset, authored in content.</summary>
public sealed class SettingsGlobal : IAsset
{
    /// <summary>Scene indices of the level scenes in play order; a level's index is its position here.</summary>
    [SceneIndex] public List<int> LevelScenes = new();

    /// <summary>Every bottle breaks on a contact whose squared relative speed exceeds this.</summary>
    public float BottleCrashTolerance;
}
