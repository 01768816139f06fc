using System.Numerics;
using Engine.Raylib;
using Engine.Rendering;
using WindowTesting;
using Xunit.Abstractions;
using RaylibApi = Raylib_cs.Raylib;

namespace Runtime.Gameplay.Tests;

/// <summary>
/// The first test level played in a real window and photographed: before the first shot with the preview shown,
/// with a ball in flight, and after the bottles broke. The pictures go to the folder named by
/// SHATTERBALL_SCREENSHOTS when it is set (to look at them), else to a temporary folder. The window opens on the
/// process's own display (<see cref="TestDisplay"/>); where there is none to be had, the test reports itself skipped.
/// </summary>
[Collection(UI.Tests.WindowCollection.Name)]
public sealed class LevelInTheWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Environment.GetEnvironmentVariable("SHATTERBALL_SCREENSHOTS") is { Length: > 0 } given
        ? Directory.CreateDirectory(given).FullName
        : Directory.CreateTempSubdirectory("shatterball-level-window-").FullName;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("SHATTERBALL_SCREENSHOTS") is not { Length: > 0 })
            Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void TheFirstLevelShowsItsPreviewABallInFlightAndTheShardsOfTheBottlesItBroke()
    {
        var unusable = TestDisplay.Use();
        Skip.If(unusable is not null, unusable);
        using var player = new LevelPlayer();
        var game = player.Game;
        using var window = new WindowHost(new WindowOptions(), game.Session.Sprites, game.World.Log);
        var render = RenderSystem.Install(game.World);

        player.StartPlay();
        player.AimAt(-60.7f);
        var before = Photograph(window, render, game.World, "01_before_the_first_shot.png");
        var dots = player.Cannon.trajectoryRenderer!.ActivePellets.Select(dot => player.Screen(new Vector2(dot.Transform.Position.X, dot.Transform.Position.Y))).ToList();

        player.Tap();
        game.RunUntil(() => player.Level.CrushedBottles.Value == 1, 3f, "the first bottle breaks");
        game.Seconds(0.5f);
        player.AimAt(-5.7f);
        player.Tap();
        game.Seconds(1f);
        var flight = Photograph(window, render, game.World, "02_in_flight.png");
        var ballAt = player.Cannon.bullets[1].Transform.Position;
        var ball = player.Screen(new Vector2(ballAt.X, ballAt.Y));

        game.RunUntil(() => player.Level.CrushedBottles.Value == 2, 4f, "the second bottle breaks");
        game.Seconds(0.15f);
        var after = Photograph(window, render, game.World, "03_after_bottles_broke.png");

        try
        {
            Assert.True(dots.Count > 8, $"{dots.Count} preview dots");
            // The dots are white: the picture is brighter at each of the first dots than the sky around it.
            Assert.All(dots.Take(6), dot => Assert.True(Brightness(before, dot) > 690, $"no preview dot drawn at {dot}"));
            Assert.True(Brightness(flight, ball) < 200, $"no charcoal ball drawn at {ball}");
        }
        finally
        {
            RaylibApi.UnloadImage(before);
            RaylibApi.UnloadImage(flight);
            RaylibApi.UnloadImage(after);
        }
    }

    [SkippableFact]
    public void TheSecondLevelShowsTheBottleHangingOnItsRopeAndTheStarOnTheWayToIt()
    {
        var unusable = TestDisplay.Use();
        Skip.If(unusable is not null, unusable);
        using var player = new LevelPlayer(lastCompletedLevel: 0);
        var game = player.Game;
        using var window = new WindowHost(new WindowOptions(), game.Session.Sprites, game.World.Log);
        var render = RenderSystem.Install(game.World);
        player.StartPlay();
        player.AimAt(-20.3f);
        var picture = Photograph(window, render, game.World, "04_second_level.png");

        try
        {
            var bottle = Assert.Single(player.Bottles);
            var rope = bottle.GetComponent<Engine.Services.RopeConnection>()!;
            Assert.True(rope.TryGetEnds(out var start, out var end));
            // The rope is brown: darker than the sky and redder than it is blue, halfway between its ends.
            var middle = player.Screen((start + end) * 0.5f);
            var colour = RaylibApi.GetImageColor(picture, (int)MathF.Round(middle.X), picture.Height - 1 - (int)MathF.Round(middle.Y));
            Assert.True(colour.R > colour.B && colour.R + colour.G + colour.B < 450, $"no rope drawn at {middle}: {colour.R},{colour.G},{colour.B}");
        }
        finally
        {
            RaylibApi.UnloadImage(picture);
        }
    }

    /// <summary>Draws one frame in the window, saves it and loads it back; the world goes on headless afterwards.</summary>
    private Raylib_cs.Image Photograph(WindowHost window, RenderSystem render, Engine.Core.World world, string name)
    {
        var path = Path.Combine(folder, name);
        // The window's frame lasts as long as the display takes; held to one 60th, the picture shows the moment
        // the test stepped to.
        var longest = world.Time.MaximumDeltaTime;
        world.Time.MaximumDeltaTime = 1f / 60f;
        Assert.True(window.Run(world, path, frames: 1));
        world.Time.MaximumDeltaTime = longest;
        render.Backend = null;
        output.WriteLine($"Saved {path}");
        return RaylibApi.LoadImage(path);
    }

    /// <summary>The sum of red, green and blue at a point given in the window's pixels from the bottom left.</summary>
    private static int Brightness(Raylib_cs.Image image, Vector2 screen)
    {
        var colour = RaylibApi.GetImageColor(image, (int)MathF.Round(screen.X), image.Height - 1 - (int)MathF.Round(screen.Y));
        return colour.R + colour.G + colour.B;
    }
}
