namespace Shatterball.Tests;

public class CommandLineTests
{
    [Fact]
    public void Without_options_the_game_opens_in_the_default_window()
    {
        var options = CommandLine.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.Null(options.Screenshot);
        Assert.Null(options.Scene);
        Assert.False(options.Help);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var options = CommandLine.Parse(
            ["--data-dir", "/tmp/d", "--scene", "playground", "--screenshot", "out/shot.png", "--frames", "30", "--size", "1600x900"], out _)!;
        Assert.Equal("/tmp/d", options.DataDir);
        Assert.Equal("playground", options.Scene);
        Assert.Equal("out/shot.png", options.Screenshot);
        Assert.Equal(30, options.Frames);
        Assert.Equal((1600, 900), (options.Width, options.Height));
    }

    [Theory]
    [InlineData("verify", "Verify", null, null)]
    [InlineData("verify --level 4 --threads 2", "Verify", 4, 2)]
    [InlineData("solve --level 12", "Solve", 12, null)]
    [InlineData("replay --level 3 --screenshot a.png --frames 200", "Replay", 3, null)]
    [InlineData("--level 7", "Play", 7, null)]
    public void A_command_comes_first_and_takes_its_options(string args, string command, int? level, int? threads)
    {
        var options = CommandLine.Parse(args.Split(' '), out var error)!;
        Assert.Null(error);
        Assert.Equal((Enum.Parse<Command>(command), level, threads), (options.Command, options.Level, options.Threads));
    }

    [Theory]
    [InlineData("soak", 1000, null)]
    [InlineData("soak --cycles 20 --data-dir /tmp/d", 20, "/tmp/d")]
    public void The_soak_takes_its_cycles_and_a_data_folder_to_continue(string args, int cycles, string? dataDir)
    {
        var options = CommandLine.Parse(args.Split(' '), out var error)!;
        Assert.Null(error);
        Assert.Equal((Command.Soak, cycles, dataDir, false), (options.Command, options.Cycles, options.DataDir, options.ReportSaves));
    }

    [Fact]
    public void The_contact_sheet_takes_the_file_it_writes()
    {
        var options = CommandLine.Parse(["contact-sheet", "out/sheet.png", "--content", "content"], out _)!;
        Assert.Equal((Command.ContactSheet, "out/sheet.png", "content"), (options.Command, options.SheetFile, options.ContentDir));
    }

    [Theory]
    [InlineData("solve", "solve needs --level N")]
    [InlineData("replay", "replay needs --level N")]
    [InlineData("solve --level 0", "--level expects a whole number of at least 1, found '0'")]
    [InlineData("verify --screenshot a.png", "verify runs without a window and its own data; --screenshot, --size, --scene and --data-dir go with playing")]
    [InlineData("verify solve", "'solve' is a command; it goes first, before any option")]
    [InlineData("--threads 4", "--threads goes with verify and solve")]
    [InlineData("contact-sheet", "contact-sheet needs the FILE to write, a .png")]
    [InlineData("contact-sheet sheet.jpg", "contact-sheet writes a PNG; expected a file name ending in .png, found 'sheet.jpg'")]
    [InlineData("contact-sheet a.png --level 2", "contact-sheet shows every level; it takes no --level")]
    [InlineData("--scene playground --level 2", "--scene and --level each choose what opens; give one of them")]
    [InlineData("soak --level 2", "soak plays every level headless, from the start of the game; --screenshot, --size, --scene and --level go with playing")]
    [InlineData("soak --cycles 0", "--cycles expects a whole number of at least 1, found '0'")]
    [InlineData("verify --cycles 5", "--cycles goes with soak")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--data-dir --scene x", "--data-dir needs a value")]
    [InlineData("--screenshot shot.bmp", "--screenshot writes a PNG; expected a file name ending in .png, found 'shot.bmp'")]
    [InlineData("--screenshot a.png --frames 0", "--frames expects a whole number of at least 1, found '0'")]
    [InlineData("--screenshot a.png --frames ten", "--frames expects a whole number of at least 1, found 'ten'")]
    [InlineData("--frames 5", "--frames goes with --screenshot FILE")]
    [InlineData("--size 1600", "--size expects WIDTHxHEIGHT in pixels, each from 100 to 8192, found '1600'")]
    [InlineData("--size 20x20", "--size expects WIDTHxHEIGHT in pixels, each from 100 to 8192, found '20x20'")]
    public void A_bad_command_line_says_what_is_wrong(string args, string error)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var message));
        Assert.Equal(error, message);
    }
}
