using Engine.Core;
using Engine.Reactive;
using Engine.UI;
using R3;
using Runtime.Managers;

namespace UI;

/// <summary>
/// The card that ends the game, shown when the last level is completed and its next-level button pressed: every
/// level cleared, the stars won of all there are, and thanks. Its button goes on as the next-level button would, to
/// the first level again; every level stays open in the level select from then on. It is the card's own object, which
/// it shows and hides.
/// </summary>
public sealed class UiEnding : Component
{
    public TextLabel StarsText = null!;
    /// <summary>Says how many levels were played, and how many of them were skipped on the way.</summary>
    public TextLabel LevelsText = null!;
    public Button UiButton_Continue = null!;

    private Action? goOn;

    public bool IsShown => SceneObject.ActiveSelf;

    protected override void Start() =>
        UiButton_Continue.OnClick.Subscribe(this, static (_, self) => self.GoOn()).AddTo(this);

    /// <summary>Shows the card; its button then runs <paramref name="onContinue"/>.</summary>
    public void Show(Action onContinue)
    {
        goOn = onContinue;
        var progress = GameManager.Instance.ProgressManager;
        var levels = progress.LevelScenes.Count;
        var skipped = 0;
        for (var i = 0; i < levels; i++)
        {
            if (progress.Of(i) is { Skipped: true, Completed: false })
                skipped++;
        }
        StarsText.Text = Numbers.OutOf(progress.TotalStars, progress.MostStars);
        LevelsText.Text = $"You have {(skipped == 0 ? "cleared" : "played")} all {Numbers.Of(levels)} levels." + skipped switch
        {
            0 => "",
            1 => "\nThe one you skipped waits for you\nin the level select.",
            _ => $"\nThe {Numbers.Of(skipped)} you skipped wait for you\nin the level select.",
        };
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    private void GoOn()
    {
        if (!IsShown)
            return;
        var then = goOn;
        goOn = null;
        then?.Invoke();
    }
}
