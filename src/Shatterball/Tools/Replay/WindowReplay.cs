using Engine.Content;
using Engine.Raylib;

namespace Shatterball.Tools.Replay;

/// <summary>
/// A level's recorded solution played in a window, at the same fixed 1/60 s frames as the headless replay, so what the
/// window shows is what <c>verify</c> checks. With a screenshot it stops after that many frames and saves the last.
/// </summary>
public static class WindowReplay
{
    public static bool Run(ContentRoot content, int levelIndex, WindowOptions window, string? screenshot, int frames)
    {
        var solution = Solution.Read(content, Solution.PathOf(levelIndex));
        using var play = new LevelPlay(content, levelIndex);
        foreach (var gesture in solution.Gestures)
            play.Pointer.Add(gesture);
        using var host = new WindowHost(window, play.Session.Sprites, play.World.Log);
        if (screenshot is null)
        {
            while (!Raylib_cs.Raylib.WindowShouldClose())
                host.Frame(play.World, LevelPlay.FrameSeconds);
            return true;
        }
        for (var frame = 1; frame < frames; frame++)
            host.Frame(play.World, LevelPlay.FrameSeconds);
        // The host's run of one frame steps it by a nominal 1/60 s too, and saves it before the buffers swap.
        var saved = host.Run(play.World, screenshot, 1);
        Console.WriteLine(saved ? $"replay: frame {frames} of level {levelIndex + 1} saved to {Path.GetFullPath(screenshot)}" : $"replay: the screenshot could not be written to {Path.GetFullPath(screenshot)}");
        return saved;
    }
}
