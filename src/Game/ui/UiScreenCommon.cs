using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Ostratools;

namespace UI;

/// <summary>
/// The screen present throughout the run, above the other two: the curtain and the level label. Level changes
/// happen behind the curtain. Every fade starts at the end of the frame in which it was asked for, from the
/// curtain's colour at that moment, and first ends the fade started before it without its completion action:
/// the newest fade always wins, and only its action can run.
/// </summary>
public class UiScreenCommon : UiScreen
{
    private readonly Color fadeInTargetColor;
    private readonly Color fadeOutTargetColor;
    private Routine? fading;
    private int tweenId;

    /// <summary>The level's number as the player sees it; written by the UI manager.</summary>
    public TextLabel LevelLabel = null!;

    /// <summary>The curtain; only its colour changes.</summary>
    public Image UiElement_Fade = null!;

    public UiScreenCommon()
    {
        fadeInTargetColor = new Color(1f, 1f, 1f, 1f);
        fadeOutTargetColor = new Color(1f, 1f, 1f, 0f);
    }

    protected override void Awake() => UiElement_Fade.Color = fadeOutTargetColor;

    protected override void OnInitialized() => UiManager.ScreenCommon.Value = this;

    /// <summary>Fades the curtain to opaque white over <paramref name="duration"/> unscaled seconds, then runs <paramref name="onComplete"/>.</summary>
    public void FadeIn(float duration, Action? onComplete) => FadeTo(fadeInTargetColor, duration, onComplete);

    /// <summary>Fades the curtain to transparent over <paramref name="duration"/> unscaled seconds, then runs <paramref name="onComplete"/>.</summary>
    public void FadeOut(float duration, Action? onComplete) => FadeTo(fadeOutTargetColor, duration, onComplete);

    /// <summary>Fades in, waits <paramref name="waitTime"/> seconds of game time, fades out; only the first call in the screen's life does anything.</summary>
    public void Fade(float waitTime, Action? onFadeInComplete, Action? onFadeOutComplete)
    {
        if (fading is not null)
            return;
        fading = StartRoutine(FadeRoutine(waitTime, onFadeInComplete, onFadeOutComplete));
    }

    private IEnumerator FadeRoutine(float waitTime, Action? onFadeInComplete, Action? onFadeOutComplete)
    {
        FadeIn(1f, onFadeInComplete);
        yield return new WaitForSeconds(waitTime);
        FadeOut(1f, onFadeOutComplete);
    }

    private void FadeTo(Color target, float duration, Action? onComplete) =>
        UiManager.GameManager.TimeManager.AwaitFrames(1, () =>
        {
            TweenModule.EndTween(tweenId, false);
            tweenId = TweenModule.TweenColor(color => UiElement_Fade.Color = color, UiElement_Fade.Color, target,
                duration, 0f, onComplete, false, Tween.TweenType.EaseOutQuint);
        });
}
