/*
 * Keeps one script per shell in a table and derives the command's help, its completions and its
 * check from the table's keys, so one more entry adds a shell. Parsing refuses an unlisted shell
 * before the action looks its script up. Once loaded, the script starts the executable again for
 * each completion, passing the cursor position and the line typed so far.
 */
using System.CommandLine;

namespace Shatterball;

/// <summary>
/// <c>completions SHELL</c>: prints the few lines a shell needs to complete Shatterball's commands, options and
/// scene names. The script asks the executable itself, through the parser's <c>[suggest]</c> directive, so the
/// completions always match the declaration.
/// </summary>
internal static class CompletionsCommand
{
    /// <summary>
    /// Names match by exact case: `bash` is found, `Bash` is refused. Each raw string loses the
    /// indentation of its closing quotes, so moving those quotes changes the printed text.
    /// </summary>
    private static readonly Dictionary<string, string> Scripts = new(StringComparer.Ordinal)
    {
        ["bash"] = """
            # Shatterball completions for bash: add `source <(Shatterball completions bash)` to ~/.bashrc.
            _shatterball_complete() {
                local IFS=$'\n'
                COMPREPLY=($(compgen -W "$("${COMP_WORDS[0]}" "[suggest:${COMP_POINT}]" "${COMP_LINE}" 2>/dev/null)" -- "${COMP_WORDS[COMP_CWORD]}"))
            }
            complete -o default -F _shatterball_complete Shatterball
            """,
        ["zsh"] = """
            # Shatterball completions for zsh: add `source <(Shatterball completions zsh)` to ~/.zshrc.
            autoload -Uz bashcompinit && bashcompinit
            _shatterball_complete() {
                local IFS=$'\n'
                COMPREPLY=($(compgen -W "$("${COMP_WORDS[1]}" "[suggest:${COMP_POINT}]" "${COMP_LINE}" 2>/dev/null)" -- "${COMP_WORDS[COMP_CWORD]}"))
            }
            complete -o default -F _shatterball_complete Shatterball
            """,
        ["pwsh"] = """
            # Shatterball completions for PowerShell: add `Shatterball completions pwsh | Out-String | Invoke-Expression` to $PROFILE.
            Register-ArgumentCompleter -Native -CommandName Shatterball, Shatterball.exe -ScriptBlock {
                param($wordToComplete, $commandAst, $cursorPosition)
                & $commandAst.CommandElements[0].Value "[suggest:$cursorPosition]" "$commandAst" 2>$null | ForEach-Object {
                    [System.Management.Automation.CompletionResult]::new($_, $_, 'ParameterValue', $_)
                }
            }
            """,
    };

    public static Command Declaration()
    {
        var shell = new Argument<string>("SHELL") { Description = "the shell: " + string.Join(", ", Scripts.Keys) };
        shell.CompletionSources.Add([.. Scripts.Keys]);
        // Runs during parsing: `completions fish` becomes a parse error, which `CommandLine.Run`
        // reports with exit code 2 without invoking the action.
        shell.Validators.Add(result =>
        {
            if (!Scripts.ContainsKey(result.GetValueOrDefault<string>()))
                result.AddError($"completions knows {string.Join(", ", Scripts.Keys)}; found '{result.GetValueOrDefault<string>()}'");
        });
        var command = new Command("completions", "print the script that makes a shell complete Shatterball's commands and options") { shell };
        // The validator has already passed the name, so the lookup finds its script. Writing to
        // the configured output lets the caller of `CommandLine.Run` capture it.
        command.SetAction(result => result.InvocationConfiguration.Output.WriteLine(Scripts[result.GetValue(shell)!]));
        return command;
    }
}
