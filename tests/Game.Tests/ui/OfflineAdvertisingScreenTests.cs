/*
 * Runs the shipped root scene in a session that moves only when stepped, and checks that the
 * advertising widgets follow the state of the offline advertising service. The constructor builds
 * the session on a temporary folder, starts it, hides the consent panel and keeps the service and
 * its screen for the tests. Each test then awaits or requests something from the service, steps
 * frames, and looks at the widgets or taps them through the pointer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Services;
using Engine.UI;
using Game.Tests;
using Shatterball;

namespace UI.Tests;

/// <summary>The banner, interstitial card and rate prompt of the shipped root scene, over the real offline service.</summary>
public sealed class OfflineAdvertisingScreenTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("shatterball-adverts-").FullName;
    private readonly GameSession session;
    private readonly OfflineAdvertising service;
    private readonly OfflineAdvertisingScreen screen;

    public OfflineAdvertisingScreenTests()
    {
        session = new GameSession(new SessionOptions { DataFolder = dataFolder, Haptics = new RecordingHaptics(), LogToConsole = false, LogToFile = false });
        // The options name no advertising service, so the session supplies its own; the cast
        // throws if that is not the offline one.
        service = (OfflineAdvertising)session.Advertising;
        session.Start();
        Frames(2);
        session.World.FindFirst<ConsentPanel>()!.Hide();
        screen = session.World.FindFirst<OfflineAdvertisingScreen>()!;
    }

    public void Dispose()
    {
        session.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void TheBannerComesWhenTheServiceShowsItAndLetsPressesThrough()
    {
        Assert.False(screen.Banner.ActiveSelf);

        // Sixty steps of 1/60 s make one second, within which the banner must appear without the
        // test asking for it.
        Frames(60);

        Assert.True(service.BannerVisible.Value);
        Assert.True(screen.Banner.ActiveInHierarchy);
        Assert.False(session.Canvas.TryHit(CentreOf(screen.Banner), out _));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheInterstitialCardShowsUntilOneOfItsButtonsIsTappedAndThenRunsTheCallersCallback(int button)
    {
        var closed = 0;
        Frames(60);
        service.ShowInterstitial("ad_interstitial_levelStart", () => closed++);
        Frames(1);
        Assert.True(screen.Interstitial.ActiveInHierarchy);
        Assert.True(session.Canvas.TryHit(new Vector2(540f, 300f), out _));

        Tap(CentreOf(screen.InterstitialCloseButtons[button].SceneObject));

        Assert.False(screen.Interstitial.ActiveSelf);
        Assert.Null(service.OpenInterstitial.Value);
        // The count must be exactly one: 0 means the caller was never told, 2 that it was told
        // twice.
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheRatePromptShowsUntilOneOfItsButtonsIsTapped(int button)
    {
        service.ShowRateApp();
        Frames(1);
        Assert.True(screen.RatePrompt.ActiveInHierarchy);

        Tap(CentreOf(screen.RatePromptCloseButtons[button].SceneObject));

        Assert.False(screen.RatePrompt.ActiveSelf);
        Assert.False(service.RatePromptOpen.Value);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            session.Step(1f / 60f);
    }

    private void Tap(Vector2 at)
    {
        // Press and release each get a step of their own, because the session handles input only
        // as it is stepped.
        session.Pointer.Press(at);
        Frames(1);
        session.Pointer.Release();
        Frames(1);
    }

    private Vector2 CentreOf(SceneObject obj) => session.Canvas.CanvasToScreen(obj.GetComponent<RectTransform>()!.Rect.Center);
}
