using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Paces the window's frames by what they show. A frame whose picture differs from the one on screen is drawn at
/// once, in step with the display. A frame that would show the same picture again is not drawn: the loop waits for
/// the window system's next event (input, a resize, the window shown again) or a short while, whichever comes first,
/// and steps the world again, so a picture that stands still costs a world step some thirty times a second and
/// nothing to draw, and the first frame after input is drawn as soon as the input comes. A minimised or hidden
/// window draws nothing. A still picture is drawn again once a second, for a window system that lost it.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The wait after a picture has just stopped: a display's frame, so play that pauses for a moment keeps its pace.</summary>
    private const double DisplayFrameSeconds = 1.0 / 60.0;

    /// <summary>After standing still this long, the picture is still.</summary>
    private const double StillAfterSeconds = 0.25;

    /// <summary>
    /// The wait of a still picture: a timed change shows within two display frames, and the sound device's two
    /// blocks of 46 ms, which the frames refill, never run dry.
    /// </summary>
    private const double StillFrameSeconds = 1.0 / 30.0;

    /// <summary>A minimised window shows nothing, so its frames, which only watch for the restore, come ten a second.</summary>
    private const double MinimisedFrameSeconds = 0.1;

    private const double RedrawSeconds = 1.0;

    private double lastStep = double.NaN;
    private double lastDrawn = double.NegativeInfinity;

    /// <summary>How the frame about to be stepped is to be drawn.</summary>
    public FrameDrawing Drawing =>
        Hidden ? FrameDrawing.Never : GetTime() - lastDrawn >= RedrawSeconds ? FrameDrawing.Always : FrameDrawing.IfChanged;

    /// <summary>The time since the last frame was stepped, for the frame about to be; a nominal frame for the first.</summary>
    public float NextFrameSeconds()
    {
        var now = GetTime();
        // The first frame's time is the start-up's, not play: a nominal frame keeps the first moves smooth.
        var seconds = double.IsNaN(lastStep) ? DisplayFrameSeconds : now - lastStep;
        lastStep = now;
        return (float)seconds;
    }

    /// <summary>The frame was drawn; its swap waited for the display and took in the window's events.</summary>
    public void Drawn() => lastDrawn = GetTime();

    /// <summary>The frame drew nothing: takes in the window's events and waits for the next, or for the next frame's time.</summary>
    public void Wait()
    {
        var seconds = Hidden ? MinimisedFrameSeconds : GetTime() - lastDrawn < StillAfterSeconds ? DisplayFrameSeconds : StillFrameSeconds;
        var remaining = lastStep + seconds - GetTime();
        // raylib's poll turns what the last one took in into the previous state, so each wait ends with the events
        // of the next frame's input in: taken in, then waited for, or slept over, then taken in.
        if (GlfwInputHooks.CanWaitEvents)
        {
            PollInputEvents();
            if (remaining > 0)
                GlfwInputHooks.WaitEvents(remaining);
            return;
        }
        if (remaining > 0)
            WaitTime(remaining);
        PollInputEvents();
    }

    private static bool Hidden => IsWindowMinimized() || IsWindowHidden();
}
