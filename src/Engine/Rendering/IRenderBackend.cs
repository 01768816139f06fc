namespace Engine.Rendering;

/// <summary>What draws a frame: the window backend. Headless runs have none, and then no draw list is built.</summary>
public interface IRenderBackend
{
    /// <summary>Draws this frame's list: world commands through its view, then canvas commands. The list is reused next frame.</summary>
    void Render(DrawList list);
}
