using System.Globalization;
using Engine.Raylib;

namespace Shatterball;

/// <summary>The command and options the executable understands; <see cref="Parse"/> refuses anything else with a message.</summary>
internal sealed record CommandLine
{
    public const string Usage = """
        Shatterball — break every bottle.

        Usage: Shatterball [options]                 play in a window
               Shatterball replay --level N [options]
                                                     watch level N's recorded solution in a window
               Shatterball verify [--level N] [--threads T]
                                                     replay every level's solution headless; fails on any loss
               Shatterball solve --level N [--threads T]
                                                     search a winning sequence for level N, write its solution
               Shatterball contact-sheet FILE        render the first frame of every level into one PNG
               Shatterball soak [--cycles N] [--data-dir DIR]
                                                     play level after level headless; report memory and counts

          --level N                 the level, as the player numbers them (1 is the first); when playing, start
                                    there without changing the saved progress
          --content DIR             read the game's content from DIR (solve writes its solution there too)
          --threads T               how many levels or attempts run at once (default: one per core)
          --cycles N                how many levels soak plays (default 1000)
          --data-dir DIR            keep progress and logs in DIR instead of the user data folder
          --scene NAME              open a scene of content/scenes by name (for example: playground)
          --screenshot FILE --frames N
                                    render N frames in the window, save the last one to FILE (.png), exit
          --size WIDTHxHEIGHT       open the window at this size (default 540x960)
          --help                    show this text

        In the window: drag to aim, click to fire, F11 for full screen, Esc to quit.
        """;

    public Command Command { get; private init; }

    public bool Help { get; private init; }

    public string? DataDir { get; private init; }

    public string? ContentDir { get; private init; }

    public string? Scene { get; private init; }

    /// <summary>The level as the player numbers them, from 1; null when none was given.</summary>
    public int? Level { get; private init; }

    public int? Threads { get; private init; }

    /// <summary>How many levels the soak plays.</summary>
    public int Cycles { get; private init; } = Tools.Soak.SoakCommand.DefaultCycles;

    /// <summary>
    /// The soak also prints every record it saves: for the test that kills the game while it saves and checks
    /// what is left on disk. Not in the usage text; players have no use for it.
    /// </summary>
    public bool ReportSaves { get; private init; }

    /// <summary>The contact sheet's file.</summary>
    public string? SheetFile { get; private init; }

    public string? Screenshot { get; private init; }

    public int Frames { get; private init; } = 1;

    public int Width { get; private init; } = WindowOptions.DefaultWidth;

    public int Height { get; private init; } = WindowOptions.DefaultHeight;

    /// <summary>The options, or null and a message saying what is wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new CommandLine();
        var framesGiven = false;
        var sizeGiven = false;
        var cyclesGiven = false;
        error = null;
        var first = 0;
        if (args.Count > 0 && CommandNamed(args[0]) is { } command)
        {
            options = options with { Command = command };
            first = 1;
        }
        for (var i = first; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, arg, out var dir, out error))
                        return null;
                    options = options with { DataDir = dir };
                    break;
                case "--content":
                    if (!TakeValue(args, ref i, arg, out var content, out error))
                        return null;
                    options = options with { ContentDir = content };
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, arg, out var scene, out error))
                        return null;
                    options = options with { Scene = scene };
                    break;
                case "--level":
                    if (!TakeWholeNumber(args, ref i, arg, out var level, out error))
                        return null;
                    options = options with { Level = level };
                    break;
                case "--threads":
                    if (!TakeWholeNumber(args, ref i, arg, out var threads, out error))
                        return null;
                    options = options with { Threads = threads };
                    break;
                case "--cycles":
                    if (!TakeWholeNumber(args, ref i, arg, out var cycles, out error))
                        return null;
                    options = options with { Cycles = cycles };
                    cyclesGiven = true;
                    break;
                case "--report-saves":
                    options = options with { ReportSaves = true };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, out var file, out error))
                        return null;
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG; expected a file name ending in .png, found '{file}'";
                        return null;
                    }
                    options = options with { Screenshot = file };
                    break;
                case "--frames":
                    if (!TakeWholeNumber(args, ref i, arg, out var frames, out error))
                        return null;
                    options = options with { Frames = frames };
                    framesGiven = true;
                    break;
                case "--size":
                    if (!TakeValue(args, ref i, arg, out var size, out error))
                        return null;
                    if (!TryParseSize(size, out var width, out var height))
                    {
                        error = $"--size expects WIDTHxHEIGHT in pixels, each from 100 to 8192, found '{size}'";
                        return null;
                    }
                    options = options with { Width = width, Height = height };
                    sizeGiven = true;
                    break;
                default:
                    if (options.Command == Command.ContactSheet && options.SheetFile is null && !arg.StartsWith("--", StringComparison.Ordinal))
                    {
                        if (!arg.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        {
                            error = $"contact-sheet writes a PNG; expected a file name ending in .png, found '{arg}'";
                            return null;
                        }
                        options = options with { SheetFile = arg };
                        break;
                    }
                    error = CommandNamed(arg) is not null ? $"'{arg}' is a command; it goes first, before any option" : $"unknown option '{arg}'";
                    return null;
            }
        }
        if (framesGiven && options.Screenshot is null)
        {
            error = "--frames goes with --screenshot FILE";
            return null;
        }
        error = options.Help ? null : options.Mismatch(sizeGiven, cyclesGiven);
        return error is null ? options : null;
    }

    /// <summary>What the chosen command cannot take or still needs; null when the options fit it.</summary>
    private string? Mismatch(bool sizeGiven, bool cyclesGiven)
    {
        var name = Name(Command);
        var windowed = Command is Command.Play or Command.Replay;
        if (Command == Command.Soak && (Screenshot is not null || sizeGiven || Scene is not null || Level is not null))
            return "soak plays every level headless, from the start of the game; --screenshot, --size, --scene and --level go with playing";
        if (Command != Command.Soak && (cyclesGiven || ReportSaves))
            return $"{(cyclesGiven ? "--cycles" : "--report-saves")} goes with soak";
        if (Command != Command.Soak && !windowed && (Screenshot is not null || sizeGiven || Scene is not null || DataDir is not null))
            return $"{name} runs without a window and its own data; --screenshot, --size, --scene and --data-dir go with playing";
        if (Command is Command.Solve or Command.Replay && Level is null)
            return $"{name} needs --level N";
        if (Command is not (Command.Verify or Command.Solve) && Threads is not null)
            return "--threads goes with verify and solve";
        if (Command == Command.ContactSheet && Level is not null)
            return "contact-sheet shows every level; it takes no --level";
        if (Command == Command.ContactSheet && SheetFile is null)
            return "contact-sheet needs the FILE to write, a .png";
        if (Scene is not null && Level is not null)
            return "--scene and --level each choose what opens; give one of them";
        if (Command == Command.Replay && Scene is not null)
            return "replay plays a level; it takes no --scene";
        return null;
    }

    private static Command? CommandNamed(string word) => word switch
    {
        "replay" => Command.Replay,
        "verify" => Command.Verify,
        "solve" => Command.Solve,
        "contact-sheet" => Command.ContactSheet,
        "soak" => Command.Soak,
        _ => null,
    };

    private static string Name(Command command) => command switch
    {
        Command.Play => "playing",
        Command.ContactSheet => "contact-sheet",
        _ => command.ToString().ToLowerInvariant(),
    };

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{option} needs a value";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }

    private static bool TakeWholeNumber(IReadOnlyList<string> args, ref int i, string option, out int value, out string? error)
    {
        value = 0;
        if (!TakeValue(args, ref i, option, out var text, out error))
            return false;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1)
            return true;
        error = $"{option} expects a whole number of at least 1, found '{text}'";
        return false;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
            width is >= 100 and <= 8192 && height is >= 100 and <= 8192;
    }
}
