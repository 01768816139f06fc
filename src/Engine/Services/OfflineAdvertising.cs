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

    /// <summary>
    /// Real seconds after a card closes before another is offered: the game asks at every level start, and a card
    /// before every retry would wear a player down.
    /// </summary>
    public const float DefaultInterstitialIntervalSeconds = 180f;

    private readonly World world;
    private readonly double readyAt;
    private readonly AnalyticsLog analytics;
    private readonly float interstitialIntervalSeconds;
    private Action? onInterstitialClosed;
    private double interstitialClosedAt = double.NegativeInfinity;

    public OfflineAdvertising(World world, string dataFolder, float readyDelaySeconds = DefaultReadyDelaySeconds,
        long maximumLogBytes = DefaultLogBytes, TimeProvider? clock = null, float interstitialIntervalSeconds = DefaultInterstitialIntervalSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(readyDelaySeconds);
        ArgumentOutOfRangeException.ThrowIfNegative(interstitialIntervalSeconds);
        this.world = world;
        this.interstitialIntervalSeconds = interstitialIntervalSeconds;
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

    /// <summary>An advert is at hand whenever none is on screen and the last one closed long enough ago: there is no network to wait for.</summary>
    public bool IsInterstitialAvailable(string placement) =>
        IsInitialized && OpenInterstitial.Value is null && world.PreciseRealTime - interstitialClosedAt >= interstitialIntervalSeconds;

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
        interstitialClosedAt = world.PreciseRealTime;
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
