using Engine.Services;

namespace Shatterball.Tools.Oracle;

/// <summary>
/// The advertising service of a trial's game: ready at once and reporting nothing. A trial is no level a player
/// played, and appending its starts and ends to an analytics file cost a good part of a trial.
/// </summary>
internal sealed class SilentAdvertising : IAdvertising
{
    public bool IsInitialized => true;

    public void RevokeConsent()
    {
    }

    public void ShowBanner()
    {
    }

    public void TrackLevelStarted(int levelNumber)
    {
    }

    public void TrackLevelCompleted(int levelNumber, int score)
    {
    }

    public void TrackLevelFailed(int levelNumber, int score)
    {
    }

    public bool IsInterstitialAvailable(string placement) => false;

    public void ShowInterstitial(string placement, Action? onClosed) => onClosed?.Invoke();

    public void ShowRateApp()
    {
    }
}
