using Engine.Core;
using Engine.Reactive;
using Engine.Services;
using Engine.UI;
using R3;

namespace UI;

/// <summary>
/// What the offline advertising service shows: the banner strip, the interstitial card and the rate prompt, each
/// on screen while the service says so and closed by its buttons. Behind any other service it shows none of them;
/// such a service draws its own.
/// </summary>
public sealed class OfflineAdvertisingScreen : Component
{
    public SceneObject Banner = null!;
    public SceneObject Interstitial = null!;
    public Button[] InterstitialCloseButtons = [];
    public SceneObject RatePrompt = null!;
    public Button[] RatePromptCloseButtons = [];

    protected override void Start()
    {
        if (PlatformServices.Advertising is not OfflineAdvertising service)
        {
            Banner.SetActive(false);
            Interstitial.SetActive(false);
            RatePrompt.SetActive(false);
            return;
        }
        service.BannerVisible.Subscribe(Banner, static (visible, banner) => banner.SetActive(visible)).AddTo(this);
        service.OpenInterstitial.Subscribe(Interstitial, static (placement, card) => card.SetActive(placement is not null)).AddTo(this);
        service.RatePromptOpen.Subscribe(RatePrompt, static (open, prompt) => prompt.SetActive(open)).AddTo(this);
        foreach (var button in InterstitialCloseButtons)
            button.OnClick.Subscribe(service, static (_, s) => s.CloseInterstitial()).AddTo(this);
        foreach (var button in RatePromptCloseButtons)
            button.OnClick.Subscribe(service, static (_, s) => s.CloseRatePrompt()).AddTo(this);
    }
}
