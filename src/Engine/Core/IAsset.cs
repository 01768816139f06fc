namespace Engine.Core;

/// <summary>Shared, read-only content (a sprite, a curve, a settings asset): clones refer to the same instance.</summary>
public interface IAsset;
