namespace Engine.Services;

/// <summary>
/// The advertising, analytics and consent service as the game calls it. Level numbers are the ones the player
/// sees (1 for the first level); scores are the stars collected in the attempt.
/// </summary>
public interface IAdvertising
{
    /// <summary>Turns true some frames after start; the game waits for it before loading a level.</summary>
    bool IsInitialized { get; }

    void RevokeConsent();

    void ShowBanner();

    void TrackLevelStarted(int levelNumber);

    void TrackLevelCompleted(int levelNumber, int score);

    void TrackLevelFailed(int levelNumber, int score);

    bool IsInterstitialAvailable(string placement);

    /// <summary>Shows a full-screen advert; <paramref name="onClosed"/> runs when the player closes it.</summary>
    void ShowInterstitial(string placement, Action? onClosed);

    void ShowRateApp();
}
