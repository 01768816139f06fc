namespace Engine.Raylib;

/// <summary>How the backend treats the next frame's list.</summary>
internal enum FrameDrawing
{
    /// <summary>Drawn whatever it holds: a screenshot, a benchmark's frame, a still picture drawn again now and then.</summary>
    Always,

    /// <summary>Drawn only when it differs from the picture on screen.</summary>
    IfChanged,

    /// <summary>Not drawn: the window is minimised or hidden.</summary>
    Never,
}
