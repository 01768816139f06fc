/*
 * Tests the command line in process: what a line of words parses to, how a bad one is refused,
 * what help and shell completion print, and how progress is written. Some tests stop at the parse,
 * through `CommandLine.Declaration().Parse`, and look at the result; others go through
 * `CommandLine.Run` with two string writers and check the exit code and the captured text. The
 * progress tests drive `ToolOutput` directly, with or without a terminal width. Tests that touch
 * the disk work in a temporary folder owned by the test instance.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Engine.Raylib;
using Shatterball.Tools;

namespace Shatterball.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case starts with an empty folder of its
    /// own. The tests that list the folder's contents depend on that.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("shatterball-command-line-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The last string of a row holds `name=expected` pairs separated by single spaces, so an
    /// expected value cannot contain a space. Nothing after the `=` means the value is null, empty
    /// or absent. Booleans are written as .NET prints them, `True` and `False`.
    /// </summary>
    [Theory]
    [InlineData("", "play", "--level= --scene= --data-dir= --reset-progress=False --screenshot= --frames=1 --size=")]
    [InlineData("--data-dir d --reset-progress --scene playground --screenshot out/shot.png --frames 30 --size 1600x900", "play",
        "--data-dir=d --reset-progress=True --scene=playground --screenshot=out/shot.png --frames=30 --size=1600x900")]
    [InlineData("--level 7 --size 540X960", "play", "--level=7 --size=540x960")]
    [InlineData("replay --level 3 --screenshot a.png --frames 200", "replay", "--level=3 --screenshot=a.png --frames=200")]
    [InlineData("verify", "verify", "--level= --threads=default --content=")]
    [InlineData("verify --level 4 --threads 2", "verify", "--level=4 --threads=2")]
    [InlineData("solve --level 12 --content content", "solve", "--level=12 --content=content")]
    [InlineData("contact-sheet out/sheet.png --content content", "contact-sheet", "FILE=out/sheet.png --content=content")]
    [InlineData("sounds out/sounds --content content", "sounds", "DIR=out/sounds --content=content")]
    [InlineData("soak", "soak", "--cycles=1000 --data-dir= --report-saves=False")]
    [InlineData("soak --cycles 20 --data-dir d --report-saves", "soak", "--cycles=20 --data-dir=d --report-saves=True")]
    [InlineData("completions zsh", "completions", "SHELL=zsh")]
    public void A_command_line_is_read_into_its_command_and_values(string line, string command, string values)
    {
        // Parsing alone runs no command, so rows such as `soak` or `replay` cost nothing and need
        // no display.
        var parsed = CommandLine.Declaration().Parse(Words(line));

        Assert.Empty(parsed.Errors);
        // Without a subcommand the result is the root command, whose name comes from the
        // executable; the rows call it `play` instead.
        Assert.Equal(command, parsed.CommandResult.Command is RootCommand ? "play" : parsed.CommandResult.Command.Name);
        foreach (var pair in values.Split(' '))
        {
            // Cuts at the first `=`: `--level=` gives the name `--level` and an empty expectation,
            // and `FILE=out/sheet.png` gives the argument's name without dashes.
            var (name, expected) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            Assert.True(expected == Show(parsed, name), $"{name}: expected '{expected}', read '{Show(parsed, name)}'");
        }
    }

    /// <summary>
    /// The second string is the beginning of the message, not all of it. The row for level 999
    /// stops at `levels 1 to `, so it holds however many levels the game has.
    /// </summary>
    [Theory]
    [InlineData("solve", "Option '--level' is required.")]
    [InlineData("replay", "replay plays either a level's solution (--level N) or an attempt (--attempt FILE); expected one of the two")]
    [InlineData("replay --level 2 --attempt a.json", "replay plays either a level's solution (--level N) or an attempt (--attempt FILE)")]
    [InlineData("solve --level 0", "--level expects a whole number of at least 1, found '0'")]
    [InlineData("verify --level x", "--level expects a whole number of at least 1, found 'x'")]
    [InlineData("solve --level 999", "there is no level 999; the game has levels 1 to ")]
    [InlineData("replay --level 2 --data-dir d", "Unrecognized command or argument '--data-dir'.")]
    [InlineData("verify --screenshot a.png", "Unrecognized command or argument '--screenshot'.")]
    [InlineData("verify solve", "Unrecognized command or argument 'solve'.")]
    [InlineData("--threads 4", "Unrecognized command or argument '--threads'.")]
    [InlineData("contact-sheet", "Required argument 'FILE' missing for command: 'contact-sheet'.")]
    [InlineData("contact-sheet sheet.jpg", "contact-sheet writes a PNG; expected a file name ending in .png, found 'sheet.jpg'")]
    [InlineData("contact-sheet a.png --level 2", "Unrecognized command or argument '--level'.")]
    [InlineData("sounds", "Required argument 'DIR' missing for command: 'sounds'.")]
    [InlineData("sounds out --level 2", "Unrecognized command or argument '--level'.")]
    [InlineData("--scene playground --level 2", "--scene and --level each choose what opens; give one of them")]
    [InlineData("soak --level 2", "Unrecognized command or argument '--level'.")]
    [InlineData("soak --cycles 0", "--cycles expects a whole number of at least 1, found '0'")]
    [InlineData("verify --cycles 5", "Unrecognized command or argument '--cycles'.")]
    [InlineData("--fullscreen", "Unrecognized command or argument '--fullscreen'.")]
    [InlineData("--scene", "Required argument missing for option: '--scene'.")]
    [InlineData("--data-dir --scene x", "--data-dir needs a value; found the option '--scene' in its place")]
    [InlineData("--screenshot shot.bmp", "--screenshot writes a PNG; expected a file name ending in .png, found 'shot.bmp'")]
    [InlineData("--screenshot a.png --frames 0", "--frames expects a whole number of at least 1, found '0'")]
    [InlineData("--screenshot a.png --frames ten", "--frames expects a whole number of at least 1, found 'ten'")]
    [InlineData("--frames 5", "--frames goes with --screenshot FILE")]
    [InlineData("--size 1600", "--size expects WIDTHxHEIGHT in pixels, each from 100 to 8192, found '1600'")]
    [InlineData("--size 20x20", "--size expects WIDTHxHEIGHT in pixels, each from 100 to 8192, found '20x20'")]
    [InlineData("completions fish", "completions knows bash, zsh, pwsh; found 'fish'")]
    public void A_refused_command_line_says_what_is_wrong_in_one_line_and_runs_nothing(string line, string message)
    {
        var (exit, output, error) = Run(Words(line));

        Assert.Equal(CommandLine.Refused, exit);
        // The refusal goes to the error writer alone; text here would mean that the command had
        // started to print its results.
        Assert.Equal("", output);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line for the reason and one pointing to the help; the empty piece after the last
        // line break is dropped before counting.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"Shatterball: {message}", lines[0]);
        var command = line.Split(' ')[0];
        // A line that opens with an option belongs to the root command, so the hint names no
        // command. `verify solve` opens with a command, so its hint is `Shatterball verify
        // --help`.
        Assert.Equal(command.StartsWith('-') ? "Run `Shatterball --help` for the options." : $"Run `Shatterball {command} --help` for the options.", lines[1]);
    }

    /// <summary>
    /// The path under test is appended to the words, and `{0}` in the reason stands for the
    /// temporary folder, which is known when the test runs.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "blocker/shot.png", "cannot write {0}/blocker/shot.png: {0}/blocker is a file, not a folder")]
    [InlineData("contact-sheet", "blocker/deeper/sheet.png", "cannot write {0}/blocker/deeper/sheet.png: {0}/blocker is a file, not a folder")]
    [InlineData("sounds", "blocker/deeper", "cannot write {0}/blocker/deeper/cannon_shot-1.wav: {0}/blocker is a file, not a folder")]
    [InlineData("replay --level 1 --screenshot", "taken.png", "{0}/taken.png is a folder; expected a file to write")]
    [InlineData("icon", "blocker/icons", "cannot write {0}/blocker/icons/Shatterball.png: {0}/blocker is a file, not a folder")]
    public void An_output_file_that_cannot_be_written_is_refused_before_anything_is_drawn(string words, string file, string reason)
    {
        // Sets up both obstacles for all rows: a file where a parent folder is needed, and a
        // folder that already has the output file's name.
        File.WriteAllText(Path.Combine(folder, "blocker"), "a file where a folder should be");
        Directory.CreateDirectory(Path.Combine(folder, "taken.png"));

        // Without the refusal these would open the window (or fail to, without a display) and render first.
        var (exit, _, error) = Run([.. words.Split(' '), Path.Combine(folder, file)]);

        Assert.Equal(CommandLine.Refused, exit);
        // The message is headed by whatever takes the path, which is the last word: `--screenshot`
        // for the replay row, `sounds` for the sounds row.
        var writer = words.Split(' ')[^1];
        // The line break at the end of the expected text shows that the reason is complete, with
        // nothing following it on its line.
        Assert.StartsWith($"Shatterball: {writer}: {string.Format(reason, folder)}\n", error.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void An_output_file_in_folders_still_to_be_made_is_accepted_and_nothing_is_left_behind()
    {
        var parsed = CommandLine.Declaration().Parse(["contact-sheet", Path.Combine(folder, "new", "deeper", "sheet.png")]);

        Assert.Empty(parsed.Errors);
        // The check that the path can be written must not create `new` or `deeper` while it looks.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void A_fresh_start_is_refused_in_one_line_while_another_game_holds_the_data_folder_which_stays_as_it_was()
    {
        var prefs = Path.Combine(folder, Engine.Storage.PreferencesStore.FileName);
        File.WriteAllText(prefs, """{"GAME_PLAYER_DATA":"the other game's"}""");
        Assert.True(Engine.Storage.DataFolderLock.TryTake(folder, out var otherGame));
        // The lock is held by this same process while the game tries to start, and released at the
        // end of the block, before the files are examined.
        using (otherGame)
        {
            var (exit, _, error) = Run(["--reset-progress", "--data-dir", folder]);

            Assert.Equal(1, exit);
            // Details may follow the folder's path from ` (it holds` on; they are cut off before
            // comparing.
            Assert.Equal($"Shatterball cannot start: progress cannot be reset: the data folder '{folder}' is in use by another Shatterball", error.Split(" (it holds")[0]);
            Assert.Single(error.TrimEnd().Split('\n'));
        }
        // The lock's file outlives its release, so two files are expected. `GetFiles` promises no
        // order, hence the sort; the expected array must be written in sorted order too.
        Assert.Equal([prefs, Path.Combine(folder, Engine.Storage.DataFolderLock.FileName)], Directory.GetFiles(folder).Order());
        Assert.Equal("""{"GAME_PLAYER_DATA":"the other game's"}""", File.ReadAllText(prefs));
    }

    [Fact]
    public void Help_lists_every_command_and_each_command_its_options()
    {
        var (exit, output, _) = Run(["--help"]);
        Assert.Equal(0, exit);
        // A hidden command (the live solver's process, which the game starts) is left out of the help.
        foreach (var command in CommandLine.Declaration().Subcommands)
        {
            // Looks for the name anywhere in the help text, so a hidden command's name must not
            // turn up in another command's description either.
            if (command.Hidden)
                Assert.DoesNotContain(command.Name, output);
            else
                Assert.Contains(command.Name, output);
        }

        (exit, output, _) = Run(["soak", "--help"]);
        Assert.Equal(0, exit);
        Assert.Contains("--cycles <N>", output);
        // `soak` does accept `--report-saves`, as the parsing rows above show; the help leaves it
        // out.
        Assert.DoesNotContain("--report-saves", output);
    }

    [Theory]
    [InlineData("Shatterball --scene pl", "playground")]
    [InlineData("Shatterball so", "soak\nsolve\nsounds")]
    [InlineData("Shatterball completions sh", "bash\npwsh\nzsh")]
    public void A_shell_is_offered_the_completions_the_declaration_knows(string typed, string offered)
    {
        // `[suggest:N]` is the directive of System.CommandLine that asks for completions at cursor
        // position N, here the end of the typed text. The typed line follows as a single argument.
        var (exit, output, _) = Run([$"[suggest:{typed.Length}]", typed]);

        Assert.Equal(0, exit);
        // Sorted before comparing, so the order of the offers is not tested, but the rows must
        // list them in ordinal order.
        Assert.Equal(offered.Split('\n'), output.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n').Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Redirected_progress_is_a_plain_line_at_each_tenth_of_the_work_and_again_for_each_new_stage()
    {
        var text = new StringWriter();
        var output = new ToolOutput(text);

        // A line appears when the whole tenths done go up: step 2 of 25 is 0.8 tenths and prints
        // nothing, step 3 is 1.2 and prints. That makes ten lines for 25 steps.
        for (var i = 1; i <= 25; i++)
            output.Progress(i, 25, "soak: cycle");
        output.Line("a lasting line");
        // With three steps each one passes a new tenth (3, 6, 10). The count must start again for
        // the new stage, since the one before ended at ten tenths.
        for (var i = 1; i <= 3; i++)
            output.Progress(i, 3, "solve: shot 2, aim");
        // Adds nothing to redirected text, where there is no bar to wipe; the expected list ends
        // with the last progress line.
        output.Clear();

        Assert.Equal(
            [
                "soak: cycle 3 of 25", "soak: cycle 5 of 25", "soak: cycle 8 of 25", "soak: cycle 10 of 25", "soak: cycle 13 of 25",
                "soak: cycle 15 of 25", "soak: cycle 18 of 25", "soak: cycle 20 of 25", "soak: cycle 23 of 25", "soak: cycle 25 of 25",
                "a lasting line",
                "solve: shot 2, aim 1 of 3", "solve: shot 2, aim 2 of 3", "solve: shot 2, aim 3 of 3",
            ],
            text.ToString().ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void On_a_terminal_the_bar_redraws_in_place_steps_aside_for_a_lasting_line_and_fits_the_width()
    {
        // A fixed line ending lets the expected text be compared character by character on any
        // platform.
        var text = new StringWriter { NewLine = "\n" };
        var output = new ToolOutput(text, terminalWidth: 50);

        output.Progress(1, 4, "verify: level");
        output.Line("level  1 won");
        output.Progress(2, 4, "a stage whose name is far too long for the terminal");
        output.Clear();

        // One step of four fills 5 of the bar's 20 cells.
        const string bar = "verify: level 1/4 [#####---------------]";
        // One column short of the width: a line as wide as the terminal would wrap, and the return go to the wrong line.
        const string cut = "a stage whose name is far too long for the termin";
        // Wiping is a return, blanks over the old text, and another return. In order: the bar is
        // drawn, wiped for the lasting line and redrawn below it, then wiped for the cut stage
        // name, which `Clear` wipes in turn.
        Assert.Equal(
            $"{bar}\r{Blank(bar)}\rlevel  1 won\n{bar}\r{Blank(bar)}\r{cut}\r{Blank(cut)}\r",
            text.ToString());
    }

    private static string Blank(string shown) => new(' ', shown.Length);

    /// <summary>
    /// An empty line gives no words, which is the plain start of the game. Quotes are not
    /// understood, so tests append temporary paths as separate arguments.
    /// </summary>
    private static string[] Words(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static (int Exit, string Output, string Error) Run(string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var exit = CommandLine.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>The value the parse gave an option or an argument of the command, as text; "default" for a default that depends on the machine.</summary>
    private static string Show(ParseResult parsed, string name)
    {
        // An option the parse holds no result for falls to null and is shown as empty text, the
        // same as one without a value.
        var value = parsed.GetResult(name) switch
        {
            OptionResult option => option.GetValueOrDefault<object?>(),
            ArgumentResult argument => argument.GetValueOrDefault<object?>(),
            _ => null,
        };
        // A size is shown from its parsed numbers, not its typed text, which is why `540X960` is
        // expected back as `540x960`.
        return value switch
        {
            WindowOptions window => $"{window.Width}x{window.Height}",
            int threads when name == "--threads" && threads == ParallelRunner.DefaultThreads => "default",
            _ => value?.ToString() ?? "",
        };
    }
}
