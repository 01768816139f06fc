namespace Engine.Raylib;

/// <summary>How the window opens.</summary>
/// <param name="Width">Window width in pixels; 540 by default, half the design width.</param>
/// <param name="Height">Window height in pixels; 960 by default.</param>
/// <param name="FrameRate">Frames per second to hold to, in step with the display; 0 runs as fast as it can (benchmarks).</param>
public sealed record WindowOptions(int Width = WindowOptions.DefaultWidth, int Height = WindowOptions.DefaultHeight, string Title = "Shatterball", int FrameRate = 60)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
}
