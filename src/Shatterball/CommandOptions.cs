using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine.Content;
using Shatterball.Tools;
using Shatterball.Tools.Replay;

namespace Shatterball;

/// <summary>
/// The options that several commands take, each declared here once with its value, its checks and its help, so
/// that a command only lists the ones it takes. Each call makes a new option: an option belongs to the command that
/// lists it, with that command's description.
/// </summary>
internal static class CommandOptions
{
    public static Option<string?> Content() => new("--content")
    {
        Description = "read the game's content from DIR instead of the copy beside the executable",
        HelpName = "DIR",
    };

    /// <summary>The level as the player numbers them, from 1; whether the content has it is checked by <see cref="LevelIndex"/>.</summary>
    public static Option<int?> Level(string description, bool required = false) => new("--level")
    {
        Description = description,
        HelpName = "N",
        Required = required,
        CustomParser = result => WholeNumber(result, "--level"),
    };

    /// <summary>A recorded attempt; the file is read, and its level found, by <see cref="AttemptFile.Open"/>.</summary>
    public static Option<string?> Attempt(string description) => new("--attempt")
    {
        Description = description,
        HelpName = "FILE",
    };

    public static Option<int> Threads() => new("--threads")
    {
        Description = "how many levels or attempts run at once",
        HelpName = "T",
        DefaultValueFactory = _ => ParallelRunner.DefaultThreads,
        CustomParser = result => WholeNumber(result, "--threads"),
    };

    public static Option<string?> DataDir(string description) => new("--data-dir")
    {
        Description = description,
        HelpName = "DIR",
    };

    /// <summary>The content folder a command reads: the one given, or the one beside the executable.</summary>
    public static ContentRoot Open(string? folder) => folder is null ? ContentRoot.BesideExecutable() : new ContentRoot(folder);

    /// <summary>The level index of a level number; a number the content does not have is refused like a bad argument.</summary>
    public static int LevelIndex(ContentRoot content, int levelNumber) =>
        LevelCatalog.Read(content).TryIndexOf(levelNumber, out var index, out var error) ? index : throw new CommandLineException(error!);

    /// <summary>A whole number of at least 1; anything else is an error that names the option and the text.</summary>
    public static int WholeNumber(ArgumentResult result, string option)
    {
        var text = result.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= 1)
            return value;
        result.AddError($"{option} expects a whole number of at least 1, found '{text}'");
        return 0;
    }

    /// <summary>
    /// Refuses a PNG file to be written, at parse time, when its name does not end in .png or it cannot be written
    /// (see <see cref="OutputFile"/>), so the command stops before it renders anything.
    /// </summary>
    public static void AcceptWritablePng(this Argument<string> argument, string writer) =>
        argument.Validators.Add(result => CheckPng(result, writer, result.GetValueOrDefault<string>()));

    /// <inheritdoc cref="AcceptWritablePng(Argument{string}, string)"/>
    public static void AcceptWritablePng(this Option<string?> option, string writer) =>
        option.Validators.Add(result => CheckPng(result, writer, result.GetValueOrDefault<string?>()));

    /// <summary>
    /// Refuses a folder to be written into, at parse time, when the first file the command writes there could not
    /// be (a file in the way of the folder, a folder that is not writable); missing folders are made later.
    /// </summary>
    public static void AcceptWritableFolder(this Argument<string> argument, string writer, string firstFile) =>
        argument.Validators.Add(result =>
        {
            if (OutputFile.Refusal(Path.Combine(result.GetValueOrDefault<string>() ?? "", firstFile)) is { } refusal)
                result.AddError($"{writer}: {refusal}");
        });

    private static void CheckPng(SymbolResult result, string writer, string? file)
    {
        if (file is null)
            return;
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            result.AddError($"{writer} writes a PNG; expected a file name ending in .png, found '{file}'");
        else if (OutputFile.Refusal(file) is { } refusal)
            result.AddError($"{writer}: {refusal}");
    }
}
