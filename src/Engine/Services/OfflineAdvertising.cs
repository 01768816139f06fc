using Engine.Core;
using Engine.Reactive;

namespace Engine.Services;

/// <summary>
/// The advertising, analytics and consent service of the desktop build: nothing leaves this computer. It is
/// ready a moment after it is made, analytics events go to a bounded JSON-lines log in the data folder (none
/// while consent is revoked), and the banner, the interstitial card and the rate prompt exist as observable
/// state for the interface to draw and close.
/// </summary>
public sealed class OfflineAdvertising : IAdvertising
{
    public const float DefaultReadyDelaySeconds = 0.5f;
    public const long DefaultLogBytes = 256 * 1024;

    private readonly World world;
    private readonly double readyAt;
    private readonly AnalyticsLog analytics;
    private Action? onInterstitialClosed;

    public OfflineAdvertising(World world, string dataFolder, float readyDelaySeconds = DefaultReadyDelaySeconds,
        long maximumLogBytes = DefaultLogBytes, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(readyDelaySeconds);
        this.world = world;
        readyAt = world.PreciseRealTime + readyDelaySeconds;
        analytics = new AnalyticsLog(dataFolder, maximumLogBytes, world.Log, clock ?? TimeProvider.System);
    }

    /// <summary>Where the analytics events are appended.</summary>
    public string AnalyticsPath => analytics.FilePath;

    public bool IsInitialized => world.PreciseRealTime >= readyAt;

    public bool ConsentRevoked { get; private set; }

    public ObservableValue<bool> BannerVisible { get; } = new(false);

    /// <summary>The placement of the interstitial on screen, or null while none is.</summary>
    public ObservableValue<string?> OpenInterstitial { get; } = new(null);

    public ObservableValue<bool> RatePromptOpen { get; } = new(false);

    public void RevokeConsent() => ConsentRevoked = true;

    public void ShowBanner() => BannerVisible.Value = true;

    public void TrackLevelStarted(int levelNumber) => Track("level_started", levelNumber, null);

    public void TrackLevelCompleted(int levelNumber, int score) => Track("level_completed", levelNumber, score);

    public void TrackLevelFailed(int levelNumber, int score) => Track("level_failed", levelNumber, score);

    /// <summary>An advert is at hand whenever none is on screen: there is no network to wait for.</summary>
    public bool IsInterstitialAvailable(string placement) => IsInitialized && OpenInterstitial.Value is null;

    public void ShowInterstitial(string placement, Action? onClosed)
    {
        if (!IsInterstitialAvailable(placement))
            return;
        onInterstitialClosed = onClosed;
        OpenInterstitial.Value = placement;
    }

    /// <summary>The player closed the interstitial card: it goes and the caller's close callback runs.</summary>
    public void CloseInterstitial()
    {
        if (OpenInterstitial.Value is null)
            return;
        var onClosed = onInterstitialClosed;
        onInterstitialClosed = null;
        OpenInterstitial.Value = null;
        onClosed?.Invoke();
    }

    public void ShowRateApp() => RatePromptOpen.Value = true;

    public void CloseRatePrompt() => RatePromptOpen.Value = false;

    private void Track(string eventName, int levelNumber, int? score)
    {
        if (!ConsentRevoked)
            analytics.Append(eventName, levelNumber, score);
    }
}
