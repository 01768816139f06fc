using Engine.Art;
using Engine.Content;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Xunit.Abstractions;
using RaylibApi = Raylib_cs.Raylib;

namespace UI.Tests;

/// <summary>
/// The shipped game in a real window resized to a few pixels and past the screen, and minimised and restored, by
/// real X requests as a desktop makes them. The game goes on, logs no error, and its view stays a letterboxed 9:16
/// picture. One window serves every case, each with a game of its own. Needs an X display and xdotool; without them
/// each case reports itself skipped.
/// </summary>
[Collection(UI.Tests.WindowCollection.Name)]
public sealed class WindowResizeTests(WindowResizeTests.SharedWindow shared, ITestOutputHelper output) : IClassFixture<WindowResizeTests.SharedWindow>
{
    private const int Width = 540;
    private const int Height = 960;

    public static TheoryData<int, int> Sizes => new()
    {
        { 100, 60 },
        { 60, 400 },
        { 3000, 240 },
        { 2000, 1400 },
    };

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void A_window_resized_to_a_few_pixels_or_past_the_screen_keeps_a_letterboxed_view(int width, int height)
    {
        using var game = Open();
        game.Seconds(0.5f);

        game.X11.Resize(width, height);
        game.Seconds(0.3f);
        var photo = game.Photograph("resized");
        game.X11.Resize(Width, Height);
        game.Seconds(0.3f);
        var back = game.Photograph("back");

        RequireLetterboxed(photo, width, height);
        RequireLetterboxed(back, Width, Height);
        Assert.Empty(game.Errors);
    }

    [SkippableFact]
    public void A_window_minimised_and_restored_goes_on_where_it_was_with_a_letterboxed_view()
    {
        using var game = Open();
        game.ToFirstLevel();
        var level = game.Game.levelManager.ActiveLevel.Value;

        // Minimised, the window stops drawing and waits for the restore, then measures its frames afresh. The user
        // comes back from another thread, since this one may be waiting inside the window's frame.
        game.X11.Minimise();
        var restore = new Thread(() =>
        {
            Thread.Sleep(700);
            using var user = X11Window.Find(SharedWindow.Title);
            user.Restore();
        });
        restore.Start();
        var away = System.Diagnostics.Stopwatch.StartNew();
        game.Frames(3);
        output.WriteLine($"Three frames took {away.ElapsedMilliseconds} ms, the window waiting while it was minimised.");
        restore.Join();
        game.Host.Frame(game.World, RaylibApi.GetFrameTime());
        Assert.InRange(game.World.Time.DeltaTime, 0f, game.World.Time.MaximumDeltaTime);
        // Some desktops leave a minimised window no size at all; one pixel is the least X allows.
        game.X11.Resize(1, 1);
        game.Frames(3);
        game.X11.Resize(Width, Height);
        game.Seconds(0.3f);
        var photo = game.Photograph("restored");

        RequireLetterboxed(photo, Width, Height);
        Assert.Same(level, game.Game.levelManager.ActiveLevel.Value);
        Assert.Empty(game.Errors);
    }

    private WindowedGame Open()
    {
        XdotoolFinger.SkipUnlessUsable(Width, Height);
        var game = new WindowedGame(SharedWindow.Options, shared.Window);
        // A case that failed halfway may have left the window at another size.
        game.X11.Resize(Width, Height);
        game.Frames(2);
        return game;
    }

    /// <summary>The picture fills the window; the 9:16 view sits in its middle, with the bar colour beside it where there is room.</summary>
    private static void RequireLetterboxed((Raylib_cs.Image Image, Rect Viewport) shot, int width, int height)
    {
        var photo = shot.Image;
        try
        {
            Assert.Equal((width, height), (photo.Width, photo.Height));
            var view = Letterbox.Fit(width, height);
            Assert.Equal(view, shot.Viewport);
            Assert.Equal(Letterbox.DesignAspect, view.Width / view.Height, 2);
            var bar = (Byte(RaylibBackend.BarColor.R), Byte(RaylibBackend.BarColor.G), Byte(RaylibBackend.BarColor.B));
            var middle = RaylibApi.GetImageColor(photo, width / 2, height / 2);
            Assert.NotEqual(bar, (middle.R, middle.G, middle.B));
            if (view.X >= 4f)
            {
                var left = RaylibApi.GetImageColor(photo, 1, height / 2);
                var right = RaylibApi.GetImageColor(photo, width - 2, height / 2);
                Assert.Equal(bar, (left.R, left.G, left.B));
                Assert.Equal(bar, (right.R, right.G, right.B));
            }
            if (view.Y >= 4f)
            {
                var top = RaylibApi.GetImageColor(photo, width / 2, 1);
                var bottom = RaylibApi.GetImageColor(photo, width / 2, height - 2);
                Assert.Equal(bar, (top.R, top.G, top.B));
                Assert.Equal(bar, (bottom.R, bottom.G, bottom.B));
            }
        }
        finally
        {
            RaylibApi.UnloadImage(photo);
        }
    }

    private static byte Byte(float channel) => (byte)MathF.Round(channel * 255f);

    /// <summary>One window for the class's cases, opened at the first that can have one.</summary>
    public sealed class SharedWindow : IDisposable
    {
        public static readonly string Title = $"Shatterball resized {Environment.ProcessId}";

        public static readonly WindowOptions Options = new(Width, Height, Title, FrameRate: 0);

        private WindowedGame.Window? window;

        internal WindowedGame.Window Window => window ??= new WindowedGame.Window(Options, SpriteLibrary.Load(ContentRoot.BesideExecutable()), new EngineLog());

        public void Dispose() => window?.Dispose();
    }
}
