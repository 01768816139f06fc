using Engine.Rendering;
using Engine.UI;
using Ostratools;

namespace UI;

/// <summary>The screen present throughout the run: the curtain and the level label.</summary>
public class UiScreenCommon : UiScreen
{
    private readonly Color fadeOutTargetColor = new(1f, 1f, 1f, 0f);
    private int tweenId;

    /// <summary>The level's number as the player sees it; written by the UI manager.</summary>
    public TextLabel LevelLabel = null!;

    /// <summary>The curtain; only its colour changes.</summary>
    public Image UiElement_Fade = null!;

    protected override void Awake() => UiElement_Fade.Color = fadeOutTargetColor;

    protected override void OnInitialized() => UiManager.ScreenCommon.Value = this;

    /// <summary>Fades the curtain out from its colour at the end of this frame; a newer fade replaces it.</summary>
    public void FadeOut(float duration, Action? onComplete) =>
        UiManager.GameManager.TimeManager.AwaitFrames(1, () =>
        {
            TweenModule.EndTween(tweenId, false);
            tweenId = TweenModule.TweenColor(color => UiElement_Fade.Color = color, UiElement_Fade.Color, fadeOutTargetColor,
                duration, 0f, onComplete, false, Tween.TweenType.EaseOutQuint);
        });
}
