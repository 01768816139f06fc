using System.CommandLine;
using Engine.Content;
using Engine.Raylib;
using Runtime.Oracle;

namespace Shatterball.Tools.Replay;

/// <summary>
/// A level's recorded solution, or a recorded attempt, played in a window at the same fixed 1/60 s frames as the
/// headless replay, so what the window shows is what <c>verify</c> checks. With a screenshot it stops after that many
/// frames and saves the last.
/// </summary>
public static class WindowReplay
{
    internal static Command Declaration()
    {
        var level = CommandOptions.Level("the level whose solution to play");
        var attempt = CommandOptions.Attempt("play the attempt recorded in FILE (the game keeps each level's last one in its data folder, under attempts/)");
        var content = CommandOptions.Content();
        var window = new WindowArguments();
        var command = new Command("replay", "play level N's recorded solution, or a recorded attempt, in the window at the fixed frames verify replays")
        {
            level,
            attempt,
            content,
        };
        window.AddTo(command);
        command.Validators.Add(result =>
        {
            if ((result.GetResult(level) is null) == (result.GetResult(attempt) is null))
                result.AddError("replay plays either a level's solution (--level N) or an attempt (--attempt FILE); expected one of the two");
        });
        command.SetAction(result =>
        {
            var root = CommandOptions.Open(result.GetValue(content));
            var (recording, levelIndex) = result.GetValue(attempt) is { } file
                ? AttemptFile.Open(root, file)
                : Solution(root, CommandOptions.LevelIndex(root, result.GetValue(level)!.Value));
            return Run(root, levelIndex, recording, window.Window(result), result.GetValue(window.Screenshot), result.GetValue(window.Frames), ToolOutput.Of(result)) ? 0 : 1;
        });
        return command;
    }

    public static bool Run(ContentRoot content, int levelIndex, Recording recording, WindowOptions window, string? screenshot, int frames, ToolOutput output)
    {
        // The badge and the hints as the player saw them, searched for beside the replay.
        using var oracle = new Oracle.ChildProcessOracle(content);
        using var play = new LevelPlay(content, levelIndex, oracle: oracle);
        play.Schedule(recording);
        using var host = new WindowHost(window, play.Session.Sprites, play.World.Log);
        if (screenshot is null)
        {
            while (!Raylib_cs.Raylib.WindowShouldClose())
            {
                host.Frame(play.World, LevelPlay.FrameSeconds);
                play.Observe();
            }
            return true;
        }
        for (var frame = 1; frame < frames; frame++)
        {
            host.Frame(play.World, LevelPlay.FrameSeconds);
            play.Observe();
        }
        // The host's run of one frame steps it by a nominal 1/60 s too, and saves it before the buffers swap.
        var saved = host.Run(play.World, screenshot, 1);
        output.Line(saved ? $"replay: frame {frames} of level {levelIndex + 1} saved to {Path.GetFullPath(screenshot)}" : $"replay: the screenshot could not be written to {Path.GetFullPath(screenshot)}");
        return saved;
    }

    private static (Recording, int) Solution(ContentRoot content, int levelIndex) => (LevelCatalog.ReadSolution(content, levelIndex), levelIndex);
}
