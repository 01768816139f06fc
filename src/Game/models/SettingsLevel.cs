using Engine.Art;
using Engine.Core;
using Engine.Rendering;

namespace Settings;

/// <summary>
/// A tile map of a level drawn as a picture, with the object each colour stands for. Kept as a data type only:
/// no part of the game reads it. The map is a sprite, the engine's only picture asset.
/// </summary>
public sealed class SettingsLevel : IAsset
{
    public Sprite? Map;

    public Dictionary<Color, SceneObject> MapColorValueObjects = new();
}
