/*
 * Starts the built game as a separate process and judges it by its exit code, its printed text and
 * the screenshot it saves. Run does the launching and decides which display the child is told of;
 * the RunGame overloads choose between the inherited display and none. The drawing test loads the
 * screenshot back and samples its pixels, while the others provoke a failed start and look for its
 * message. The test's temporary folder is the child's working and data folder.
 */
using System.Diagnostics;
using Engine.Raylib;
using WindowTesting;
using Xunit.Abstractions;
using RaylibApi = Raylib_cs.Raylib;

namespace Shatterball.Tests.Raylib;

/// <summary>
/// Runs the real executable and looks at its screenshots. The tests that open a window do so on a display of this
/// process's own (<see cref="TestDisplay"/>); where there is none to be had, they report themselves skipped.
/// </summary>
public sealed class WindowSmokeTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the files of
    /// another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("shatterball-window-").FullName;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void The_first_screen_is_drawn_in_a_letterboxed_view(int width, int height)
    {
        // This has to come before RunGame, because the child inherits this process's environment.
        // A reason in place of null means there is no display to use.
        var unusable = TestDisplay.Use();
        Skip.If(unusable is not null, unusable);
        var shot = Path.Combine(folder, "shot.png");

        var (exit, text) = RunGame("--screenshot", shot, "--frames", "10", "--size", $"{width}x{height}", "--data-dir", folder);

        Assert.True(exit == 0, $"exit {exit}: {text}");
        var image = RaylibApi.LoadImage(shot);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            // The view is 9:16 at full height, in whole pixels. At 540×960 it is 540 wide with no
            // bars; at 1600×900 it is 506 wide with bars of 547.
            var viewWidth = height * 9 / 16;
            var bars = (width - viewWidth) / 2;
            var bar = RaylibApi.GetImageColor(image, 2, height / 2);
            var barColor = (Byte(RaylibBackend.BarColor.R), Byte(RaylibBackend.BarColor.G), Byte(RaylibBackend.BarColor.B));
            // Without bars, the pixel at x = 2 belongs to the view and says nothing about the bar
            // colour.
            if (bars > 4)
                Assert.Equal(barColor, (bar.R, bar.G, bar.B));
            // The middle of the top edge must belong to the view, which shows that there is no bar
            // above it.
            var top = RaylibApi.GetImageColor(image, width / 2, 4);
            Assert.NotEqual(barColor, (top.R, top.G, top.B));
            Assert.True(CountDarkPixels(image, bars, 0, viewWidth, height) > 100, "text is drawn");
            Assert.True(CountColours(image, bars, viewWidth, height) > 40, "the view holds a picture, not a flat fill");
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }

    [Fact]
    public void A_scene_that_does_not_exist_stops_the_start_with_a_message()
    {
        // No test display is set up here, so the missing scene must be reported whatever display
        // the machine has.
        var (exit, text) = RunGame("--scene", "no_such_scene", "--data-dir", folder);
        Assert.Equal(1, exit);
        Assert.Contains("scenes/no_such_scene.json: there is no scene named 'no_such_scene'", text);
    }

    [SkippableFact]
    public void Without_a_display_the_game_says_so_instead_of_crashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The game looks for a display only on Linux.");
        var (exit, text) = RunGame(withoutDisplay: true, "--data-dir", folder);
        Assert.Equal(1, exit);
        Assert.Contains("Shatterball cannot start: there is no display to open the window on", text);
    }

    [SkippableFact]
    public void With_a_display_that_does_not_answer_the_game_says_so_instead_of_crashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The game looks for a display only on Linux.");
        // The name is well formed but no server is expected behind it, so this reaches the failure
        // to connect and not the check for a missing name.
        var (exit, text) = Run(":65000", "--data-dir", folder);
        Assert.Equal(1, exit);
        Assert.Contains("Shatterball cannot start: the display DISPLAY names (':65000') cannot be opened", text);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static int CountDarkPixels(Raylib_cs.Image image, int x0, int y0, int width, int height)
    {
        var dark = 0;
        // Steps of two in both directions look at a quarter of the pixels, so the caller's limit
        // of 100 counts samples, not pixels.
        for (var y = y0; y < y0 + height; y += 2)
        {
            for (var x = x0; x < x0 + width; x += 2)
            {
                var c = RaylibApi.GetImageColor(image, x, y);
                // The three channels add up to 765 at most, so dark means below about a third of
                // full brightness.
                if (c.R + c.G + c.B < 250)
                    dark++;
            }
        }
        return dark;
    }

    private static int CountColours(Raylib_cs.Image image, int x0, int width, int height)
    {
        // The set keeps exact RGB values, so two shades one step apart count as two colours.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < height; y += 3)
        {
            for (var x = x0; x < x0 + width; x += 3)
            {
                var c = RaylibApi.GetImageColor(image, x, y);
                colours.Add((c.R, c.G, c.B));
            }
        }
        return colours.Count;
    }

    /// <summary>
    /// Turns a channel from 0 to 1 into the 0 to 255 of the image, rounding to the nearest so that
    /// it can be compared exactly.
    /// </summary>
    private static byte Byte(float channel) => (byte)MathF.Round(channel * 255f);

    private (int Exit, string Output) RunGame(params string[] args) => RunGame(withoutDisplay: false, args);

    private (int Exit, string Output) RunGame(bool withoutDisplay, params string[] args) => Run(withoutDisplay ? "" : null, args);

    /// <summary>The game on the display the tests run on, or with <paramref name="display"/> as the only one it is told of ("" for none).</summary>
    private (int Exit, string Output) Run(string? display, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        // Null leaves the inherited variables alone. Otherwise both are removed first, so the
        // child cannot fall back on a Wayland display, and only a name that is not empty is put
        // back. The changes reach the child's environment, not this process's.
        if (display is not null)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display.Length > 0)
                start.Environment["DISPLAY"] = display;
        }
        // The program started is the dotnet host, so the game's assembly must be the first
        // argument, ahead of the game's own.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Shatterball.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs. If they were left until after the wait, a
        // full pipe would block the game and it would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit within two minutes.");
        }
        // The results wait for both streams to end, so the text is complete. Joining them lets a
        // test find a message on either one.
        var text = stdout.Result + stderr.Result;
        output.WriteLine(text);
        return (process.ExitCode, text);
    }
}
