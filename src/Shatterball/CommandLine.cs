using System.Globalization;
using Engine.Raylib;

namespace Shatterball;

/// <summary>The options the executable understands; <see cref="Parse"/> refuses anything else with a message.</summary>
internal sealed record CommandLine
{
    public const string Usage = """
        Shatterball — break every bottle.

        Usage: Shatterball [options]

          --data-dir DIR            keep progress and logs in DIR instead of the user data folder
          --scene NAME              open a scene of content/scenes by name (for example: playground)
          --screenshot FILE --frames N
                                    render N frames in the window, save the last one to FILE (.png), exit
          --size WIDTHxHEIGHT       open the window at this size (default 540x960)
          --help                    show this text

        In the window: drag to aim, click to fire, F11 for full screen, Esc to quit.
        """;

    public bool Help { get; private init; }

    public string? DataDir { get; private init; }

    public string? Scene { get; private init; }

    public string? Screenshot { get; private init; }

    public int Frames { get; private init; } = 1;

    public int Width { get; private init; } = WindowOptions.DefaultWidth;

    public int Height { get; private init; } = WindowOptions.DefaultHeight;

    /// <summary>The options, or null and a message saying what is wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new CommandLine();
        var framesGiven = false;
        error = null;
        for (var i = 0; i < args.Count; i++)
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
                case "--scene":
                    if (!TakeValue(args, ref i, arg, out var scene, out error))
                        return null;
                    options = options with { Scene = scene };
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
                    if (!TakeValue(args, ref i, arg, out var count, out error))
                        return null;
                    if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames expects a whole number of at least 1, found '{count}'";
                        return null;
                    }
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
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        if (framesGiven && options.Screenshot is null)
        {
            error = "--frames goes with --screenshot FILE";
            return null;
        }
        return options;
    }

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
