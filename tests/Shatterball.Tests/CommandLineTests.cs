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
