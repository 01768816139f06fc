/*
 * Holds the options that commands opening a window share, and turns the parsed size into a
 * WindowOptions. AddTo registers the options and the rule that ties two of them together before
 * parsing; Window reads the size from the result afterwards. Both calls need the same instance,
 * since values are looked up by its own option objects.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine.Raylib;

namespace Shatterball;

/// <summary>The options of a command that opens the window: its size, and a screenshot after some frames instead of play.</summary>
internal sealed class WindowArguments
{
    public const int MinimumSide = 100;
    public const int MaximumSide = 8192;

    public WindowArguments()
    {
        Screenshot.AcceptWritablePng("--screenshot");
    }

    public Option<string?> Screenshot { get; } = new("--screenshot")
    {
        Description = "render --frames frames in the window, save the last one to FILE (.png), exit",
        HelpName = "FILE",
    };

    public Option<int> Frames { get; } = new("--frames")
    {
        Description = "how many frames to render before the screenshot",
        HelpName = "N",
        DefaultValueFactory = _ => 1,
        CustomParser = result => CommandOptions.WholeNumber(result, "--frames"),
    };

    public Option<WindowOptions?> Size { get; } = new("--size")
    {
        Description = $"open the window at this size in pixels instead of {WindowOptions.DefaultWidth}x{WindowOptions.DefaultHeight} (the view stays 9:16, with bars)",
        HelpName = "WIDTHxHEIGHT",
        CustomParser = ParseSize,
    };

    public void AddTo(Command command)
    {
        command.Add(Screenshot);
        command.Add(Frames);
        command.Add(Size);
        command.Validators.Add(result =>
        {
            // Frames has a default, so a result exists even when the user did not type it. Testing
            // Implicit keeps a plain run without a screenshot from being rejected.
            if (result.GetResult(Frames) is { Implicit: false } && result.GetResult(Screenshot) is null)
                result.AddError("--frames goes with --screenshot FILE");
        });
    }

    public WindowOptions Window(ParseResult result) => result.GetValue(Size) ?? new WindowOptions();

    private static WindowOptions? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens[0].Value;
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits alone, so signs and spaces fail. Both limits are
        // inclusive: 100x8192 is accepted, while 99x200, 640 and 640x480x2 reach the error.
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) &&
            width is >= MinimumSide and <= MaximumSide && height is >= MinimumSide and <= MaximumSide)
            return new WindowOptions(width, height);
        result.AddError($"--size expects WIDTHxHEIGHT in pixels, each from {MinimumSide} to {MaximumSide}, found '{text}'");
        return null;
    }
}
