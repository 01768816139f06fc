using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Runtime.Managers;
using WindowTesting;
using Xunit.Abstractions;
using RaylibApi = Raylib_cs.Raylib;

namespace Shatterball.Tests.Raylib;

/// <summary>
/// The executable on a display whose desktop asks for twice the scale (a display of its own, see
/// <see cref="PrivateDisplay"/>): its window shows twice as many pixels wide and tall as asked, from the moment it
/// shows, so it is as large on the screen as on a display without a scale, draws in those pixels, and a click lands
/// where it is aimed.
/// </summary>
public sealed class HighDpiWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Environment.GetEnvironmentVariable("SHATTERBALL_SCREENSHOTS") is { Length: > 0 } given
        ? Directory.CreateDirectory(given).FullName
        : Directory.CreateTempSubdirectory("shatterball-highdpi-").FullName;
    private readonly string dataFolder = Directory.CreateTempSubdirectory("shatterball-highdpi-data-").FullName;

    public void Dispose()
    {
        Directory.Delete(dataFolder, recursive: true);
        if (Environment.GetEnvironmentVariable("SHATTERBALL_SCREENSHOTS") is not { Length: > 0 })
            Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void At_twice_the_scale_the_window_has_twice_the_pixels_and_a_click_on_the_accept_button_accepts()
    {
        var unusable = PrivateDisplay.Unavailable("xdotool");
        Skip.If(unusable is not null, unusable);
        using var display = PrivateDisplay.Start(1400, 2100, dotsPerInch: 192);
        var shot = Path.Combine(folder, "highdpi_first_screen.png");

        using (var game = Start(display, "--screenshot", shot, "--frames", "30", "--size", "540x960", "--data-dir", Path.Combine(dataFolder, "shot")))
            Assert.True(game.WaitForExit(120_000) && game.ExitCode == 0, $"the screenshot run ended with {game.ExitCode}");
        var image = RaylibApi.LoadImage(shot);
        try
        {
            Assert.Equal((1080, 1920), (image.Width, image.Height));
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }

        // At 1080 × 1920 the window is the design frame, pixel for pixel: the button's design point is its pixel.
        var accept = AcceptButtonCentre();
        var x = ((int)MathF.Round(accept.X)).ToString(CultureInfo.InvariantCulture);
        var y = (1920 - (int)MathF.Round(accept.Y)).ToString(CultureInfo.InvariantCulture);
        using var play = Start(display, "--data-dir", dataFolder);
        try
        {
            // The window shows once it has the display's scale, at its own size.
            var window = display.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Shatterball$").Split('\n')[0];
            Assert.Equal("1080 1920", display.Xdotool("getwindowgeometry", "--shell", window).Split('\n')
                .Where(line => line.StartsWith("WIDTH=", StringComparison.Ordinal) || line.StartsWith("HEIGHT=", StringComparison.Ordinal))
                .Select(line => line[(line.IndexOf('=') + 1)..]).Aggregate((w, h) => $"{w} {h}"));
            // The panel's button answers once the game has started up; clicks before that find it not yet there.
            var clock = Stopwatch.StartNew();
            while (!Accepted() && clock.Elapsed < TimeSpan.FromSeconds(30) && !play.HasExited)
            {
                display.Xdotool("mousemove", "--window", window, x, y, "click", "1");
                Thread.Sleep(250);
            }
            Assert.True(Accepted(), $"a click at {x}, {y} did not accept the consent");
        }
        finally
        {
            play.Kill(entireProcessTree: true);
            play.WaitForExit();
        }
    }

    private bool Accepted() =>
        File.Exists(Path.Combine(dataFolder, PreferencesStore.FileName))
        && new PreferencesStore(dataFolder, new EngineLog(), readOnly: true).GetString(DataManager.PlayerDataKey).Contains("\"RulesAccepted\":true", StringComparison.Ordinal);

    /// <summary>Where the consent panel's accept button is, in design pixels, as the root scene lays it out.</summary>
    private static Vector2 AcceptButtonCentre()
    {
        var data = Directory.CreateTempSubdirectory("shatterball-highdpi-layout-").FullName;
        try
        {
            using var session = new GameSession(new SessionOptions { DataFolder = data, LogToConsole = false, LogToFile = false });
            session.Start();
            session.Step(1f / 60f);
            var button = session.World.Context.Get<GameManager>()!.GDPRAcceptButton;
            return RectTransform.On(button.SceneObject).Rect.Center;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private Process Start(PrivateDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { WorkingDirectory = folder };
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Shatterball.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        output.WriteLine($"DISPLAY={display.Name} Shatterball {string.Join(' ', args)}");
        return Process.Start(start)!;
    }
}
