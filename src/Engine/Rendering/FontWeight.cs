namespace Engine.Rendering;

/// <summary>The two weights of the game's one sans-serif family.</summary>
public enum FontWeight
{
    Regular,
    Bold,
}
