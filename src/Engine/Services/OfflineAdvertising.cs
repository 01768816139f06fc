using Engine.Core;

namespace Engine.Services;

/// <summary>
/// The advertising, analytics and consent service of the desktop build: there is no advertising network, and nothing
/// leaves this computer. It is ready a moment after it is made; analytics events go to a bounded JSON-lines log in the
/// data folder (none while consent is revoked). The banner, the interstitial and the rate prompt show nothing: each
/// request is only written to that log, and an interstitial's close callback runs at once.
/// </summary>
public sealed class OfflineAdvertising : IAdvertising
{
    public const float DefaultReadyDelaySeconds = 0.5f;
    public const long DefaultLogBytes = 256 * 1024;

    private readonly World world;
    private readonly long readyAtTicks;
    private readonly AnalyticsLog analytics;

    public OfflineAdvertising(World world, string dataFolder, float readyDelaySeconds = DefaultReadyDelaySeconds,
        long maximumLogBytes = DefaultLogBytes, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(readyDelaySeconds);
        this.world = world;
        readyAtTicks = world.Time.RealTicks + Time.ToTicks(readyDelaySeconds);
        analytics = new AnalyticsLog(dataFolder, maximumLogBytes, world.Log, clock ?? TimeProvider.System);
    }

    /// <summary>Where the analytics events are appended.</summary>
    public string AnalyticsPath => analytics.FilePath;

    public bool IsInitialized => world.Time.RealTicks >= readyAtTicks;

    public bool ConsentRevoked { get; private set; }

    public void RevokeConsent() => ConsentRevoked = true;

    public void ShowBanner() => Track("banner_requested", null, null, null);

    public void TrackLevelStarted(int levelNumber) => Track("level_started", levelNumber, null, null);

    public void TrackLevelCompleted(int levelNumber, int score) => Track("level_completed", levelNumber, score, null);

    public void TrackLevelFailed(int levelNumber, int score) => Track("level_failed", levelNumber, score, null);

    /// <summary>Always at hand once the service is ready: there is no network to wait for, and nothing is shown.</summary>
    public bool IsInterstitialAvailable(string placement) => IsInitialized;

    /// <summary>Shows nothing: the request is logged and <paramref name="onClosed"/> runs at once, as if closed.</summary>
    public void ShowInterstitial(string placement, Action? onClosed)
    {
        Track("interstitial_requested", null, null, placement);
        onClosed?.Invoke();
    }

    /// <summary>Shows nothing; there is no store to rate the game in. The request is logged.</summary>
    public void ShowRateApp() => Track("rate_prompt_requested", null, null, null);

    private void Track(string eventName, int? levelNumber, int? score, string? placement)
    {
        if (!ConsentRevoked)
            analytics.Append(eventName, levelNumber, score, placement);
    }
}
