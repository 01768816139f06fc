namespace Engine.Rendering;

/// <summary>Where a renderer's coordinates live.</summary>
public enum RenderSpace
{
    /// <summary>World units, seen through the main camera; drawn first.</summary>
    World,

    /// <summary>Design pixels of the 1080×1920 canvas (origin bottom left, y up), scaled with the letterboxed view; drawn over the world.</summary>
    Canvas,
}
