using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Engine.Content;
using Engine.Raylib;
using Shatterball.Tools.ContactSheet;
using Shatterball.Tools.Oracle;
using Shatterball.Tools.Icon;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Soak;
using Shatterball.Tools.Solve;
using Shatterball.Tools.Sounds;
using Shatterball.Tools.Verify;

namespace Shatterball;

/// <summary>
/// Everything the executable understands, declared once: playing (no command) and each tool as a command, every
/// one declaring its options, their checks and its help beside the code it runs. The help text, the shell
/// completions and the refusals all come from that one declaration. A new command is one more line here.
/// </summary>
internal static class CommandLine
{
    /// <summary>The exit code for a command line that is refused before anything runs.</summary>
    public const int Refused = 2;

    public static RootCommand Declaration()
    {
        var root = PlayCommand.Declaration();
        root.Add(WindowReplay.Declaration());
        root.Add(VerifyCommand.Declaration());
        root.Add(SolveCommand.Declaration());
        root.Add(OracleCommand.Declaration());
        root.Add(TrialsCommand.Declaration());
        root.Add(ContactSheetCommand.Declaration());
        root.Add(SoakCommand.Declaration());
        root.Add(SoundsCommand.Declaration());
        root.Add(IconCommand.Declaration());
        root.Add(CompletionsCommand.Declaration());
        RefuseOptionsAsValues(root);
        return root;
    }

    /// <summary>Parses and runs a command line; a refused one gets one line on <paramref name="error"/> and <see cref="Refused"/>.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = Declaration().Parse(args);
        if (parsed.Action is ParseErrorAction)
            return Refuse(parsed, FirstCause(parsed), error);
        try
        {
            return parsed.Invoke(new InvocationConfiguration
            {
                Output = output,
                Error = error,
                // Failures are reported below, as one line; the game and the tools stop on their own terms, not on a timer.
                EnableDefaultExceptionHandler = false,
                ProcessTerminationTimeout = null,
            });
        }
        catch (CommandLineException exception)
        {
            return Refuse(parsed, exception.Message, error);
        }
        catch (Exception exception) when (exception is ContentException or InvalidDataException or WindowUnavailableException or ProgressResetRefusedException)
        {
            error.WriteLine($"Shatterball cannot start: {exception.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The parser would take <c>--data-dir --scene x</c> as a data folder named "--scene"; a value that starts with
    /// "--" is taken for a forgotten value instead. (A file whose name starts so can still be given as ./--name.)
    /// </summary>
    private static void RefuseOptionsAsValues(Command command)
    {
        foreach (var option in command.Options.Where(o => o.Arity.MinimumNumberOfValues > 0))
        {
            option.Validators.Add(result =>
            {
                if (result.Tokens.FirstOrDefault(t => t.Value.StartsWith("--", StringComparison.Ordinal)) is { } token)
                    result.AddError($"{option.Name} needs a value; found the option '{token.Value}' in its place");
            });
        }
        foreach (var subcommand in command.Subcommands)
            RefuseOptionsAsValues(subcommand);
    }

    /// <summary>
    /// The error to report: one about an option's or an argument's value before a word left over, which is most
    /// often only what an option that went wrong left behind.
    /// </summary>
    private static string FirstCause(ParseResult parsed) =>
        parsed.Errors.OrderBy(e => e.SymbolResult is OptionResult or ArgumentResult ? 0 : 1).First().Message;

    private static int Refuse(ParseResult parsed, string message, TextWriter error)
    {
        var command = parsed.CommandResult.Command;
        var help = command is RootCommand ? "Shatterball --help" : $"Shatterball {command.Name} --help";
        error.WriteLine($"Shatterball: {message}");
        error.WriteLine($"Run `{help}` for the options.");
        return Refused;
    }
}
