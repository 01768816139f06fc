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
/// the newest fade always wins, and only its action can run. The curtain keeps presses off the level only while it
/// fades: all through a fade-in, so nothing is tapped while a level changes behind it, and through a fade-out until
/// it is nearly clear, the level behind being plainly visible by then. A curtain that is not fading lets every press
/// through whatever its opacity, so a fade that was stopped, whoever stopped it, can never lock the game.
/// </summary>
public class UiScreenCommon : UiScreen
{
    /// <summary>
    /// Below this opacity a fading-out curtain lets presses through. A tenth of white over the level leaves its
    /// picture at nine tenths of its contrast, plainly playable; the one-second EaseOutQuint fade-out, whose opacity
    /// is (1 − t)⁵, gets there after about 0.37 s instead of holding presses for the whole second.
    /// </summary>
    public const float PassThroughAlpha = 0.1f;

    private readonly Color fadeInTargetColor;
    private readonly Color fadeOutTargetColor;
    private readonly Action<Color> showCurtain;
    private Routine? fading;
    private int tweenId;
    private bool clearing;

    /// <summary>The level's number as the player sees it; written by the UI manager.</summary>
    public TextLabel LevelLabel = null!;

    /// <summary>The curtain; the fades change its colour, and with it whether it takes presses.</summary>
    public Image UiElement_Fade = null!;

    public UiScreenCommon()
    {
        fadeInTargetColor = new Color(1f, 1f, 1f, 1f);
        fadeOutTargetColor = new Color(1f, 1f, 1f, 0f);
        showCurtain = ShowCurtain;
    }

    protected override void Awake()
    {
        UiElement_Fade.Color = fadeOutTargetColor;
        UiElement_Fade.TakesPointer = false;
    }

    protected override void Update()
    {
        // The fade may have finished, been replaced, or been ended by anyone holding its id.
        if (UiElement_Fade.TakesPointer && !TweenModule.TweenIsActive(tweenId))
            UiElement_Fade.TakesPointer = false;
    }

    protected override void OnInitialized() => UiManager.ScreenCommon.Value = this;

    /// <summary>Fades the curtain to opaque white over <paramref name="duration"/> unscaled seconds, then runs <paramref name="onComplete"/>.</summary>
    public void FadeIn(float duration, Action? onComplete) => FadeTo(fadeInTargetColor, clears: false, duration, onComplete);

    /// <summary>Fades the curtain to transparent over <paramref name="duration"/> unscaled seconds, then runs <paramref name="onComplete"/>.</summary>
    public void FadeOut(float duration, Action? onComplete) => FadeTo(fadeOutTargetColor, clears: true, duration, onComplete);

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

    private void FadeTo(Color target, bool clears, float duration, Action? onComplete) =>
        UiManager.GameManager.TimeManager.AwaitFrames(1, () =>
        {
            TweenModule.EndTween(tweenId, false);
            clearing = clears;
            // A fade-in that takes over from a nearly clear fade-out blocks presses from here, not from its first step.
            ShowCurtain(UiElement_Fade.Color);
            tweenId = TweenModule.TweenColor(showCurtain, UiElement_Fade.Color, target,
                duration, 0f, onComplete, false, Tween.TweenType.EaseOutQuint);
        });

    private void ShowCurtain(Color color)
    {
        UiElement_Fade.Color = color;
        UiElement_Fade.TakesPointer = !clearing || color.A >= PassThroughAlpha;
    }
}
