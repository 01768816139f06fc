using Engine.Services;

namespace Shatterball.Bench.gameplay;

/// <summary>An advertising service that is ready at once, shows nothing and counts the outcomes it hears.</summary>
internal sealed class ReadyAdvertising : IAdvertising
{
    public int Completions { get; private set; }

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

    public void TrackLevelCompleted(int levelNumber, int score) => Completions++;

    public void TrackLevelFailed(int levelNumber, int score)
    {
    }

    public bool IsInterstitialAvailable(string placement) => false;

    public void ShowInterstitial(string placement, Action? onClosed) => onClosed?.Invoke();

    public void ShowRateApp()
    {
    }
}
