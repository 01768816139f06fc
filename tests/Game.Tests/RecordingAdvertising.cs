/*
 * Stands in for the advertising service by appending a line of text for each method call to one
 * list, so tests can compare order and arguments together.
 */
using Engine.Services;

namespace Game.Tests;

/// <summary>An advertising service that is ready when a test says so and writes down every call, in order.</summary>
internal sealed class RecordingAdvertising : IAdvertising
{
    public bool IsInitialized { get; set; }

    public bool InterstitialAvailable { get; set; } = true;

    public List<string> Calls { get; } = new();

    public void RevokeConsent() => Calls.Add("RevokeConsent");

    public void ShowBanner() => Calls.Add("ShowBanner");

    public void TrackLevelStarted(int levelNumber) => Calls.Add($"LevelStarted {levelNumber}");

    public void TrackLevelCompleted(int levelNumber, int score) => Calls.Add($"LevelCompleted {levelNumber} score {score}");

    public void TrackLevelFailed(int levelNumber, int score) => Calls.Add($"LevelFailed {levelNumber} score {score}");

    /// <summary>
    /// The query is logged too, so an expected call list has to include it.
    /// </summary>
    public bool IsInterstitialAvailable(string placement)
    {
        Calls.Add($"IsInterstitialAvailable {placement}");
        return InterstitialAvailable;
    }

    /// <summary>
    /// The callback is noted but never invoked, so whatever the game does once the advert closes
    /// will not run from here.
    /// </summary>
    public void ShowInterstitial(string placement, Action? onClosed) =>
        Calls.Add($"ShowInterstitial {placement}" + (onClosed is null ? "" : " with a close callback"));

    public void ShowRateApp() => Calls.Add("ShowRateApp");
}
