using System.Globalization;
using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Reactive;
using Engine.UI;
using R3;
using Runtime.Models;

namespace UI;

/// <summary>
/// The in-level display. The level controller writes most of its widgets directly; the screen itself owns its
/// buttons (retry and next level behind a fade of the curtain, and the vibration switch), clears the stars and
/// result panels whenever the active level changes, and keeps the switch's picture in step with the saved record.
/// </summary>
public class UiScreenGame : UiScreen
{
    private const float CurtainSeconds = 1f;

    public Button UiButton_NextLevelButton = null!;
    /// <summary>Replays the level from the failure panel.</summary>
    public Button UiButton_RetryButton = null!;
    /// <summary>Replays the level from the completion panel.</summary>
    public Button UiButton_RetryButton_OnComplete = null!;
    /// <summary>Replays the level during an attempt; its object is hidden when an attempt ends.</summary>
    public Button UiButton_RestartButton = null!;
    /// <summary>Toggles vibration; the override sprite of its image shows the current setting.</summary>
    public Button UiButton_SwitchVibro = null!;
    public Sprite vibroIsOn = null!;
    public Sprite vibroIsOff = null!;
    public SceneObject Star_x1_Progress = null!;
    public SceneObject Star_x2_Progress = null!;
    public SceneObject Star_x3_Progress = null!;
    public SceneObject Star_x1_Complete = null!;
    public SceneObject Star_x2_Complete = null!;
    public SceneObject Star_x3_Complete = null!;
    public SceneObject Tutor_1 = null!;
    public SceneObject Tutor_2 = null!;
    public SceneObject Tutor_3 = null!;
    public SceneObject FaildeScreen = null!;
    /// <summary>The failure panel's line under its title; it says how many bottles still stand.</summary>
    public TextLabel FailureText = null!;
    public SceneObject CompletedScreen = null!;
    public Transform TopStarsPanel = null!;
    /// <summary>The shot counter, placed over the cannon when an attempt starts.</summary>
    public RectTransform CannonCounter = null!;
    public TextLabel CannonCounterText = null!;

    private Action? retryContinuation;
    private Action? nextContinuation;
    private Action? startContinuation;

    protected override void OnInitialized()
    {
        UiManager.ScreenGame.Value = this;
        Bind();
    }

    private void Bind()
    {
        var gameManager = UiManager.GameManager;
        UiButton_NextLevelButton.OnClick.Subscribe(this, static (_, self) => self.OnNextLevelButton()).AddTo(this);
        gameManager.DataManager.DataLoaded.Subscribe(this, static (data, self) => self.ShowVibroState(data)).AddTo(this);
        gameManager.DataManager.DataSaved.Subscribe(this, static (data, self) => self.ShowVibroState(data)).AddTo(this);
        UiButton_SwitchVibro.OnClick.Subscribe(gameManager, static (_, owner) =>
        {
            var data = owner.DataManager.Data;
            data.Set_VibroState(!data.EnableVibro);
        }).AddTo(this);
        UiButton_RetryButton.OnClick.Subscribe(this, static (_, self) => self.OnRetyLevelButton()).AddTo(this);
        UiButton_RestartButton.OnClick.Subscribe(this, static (_, self) => self.OnRetyLevelButton()).AddTo(this);
        UiButton_RetryButton_OnComplete.OnClick.Subscribe(this, static (_, self) => self.OnRetyLevelButton()).AddTo(this);
        gameManager.LevelManager.ActiveLevel.Subscribe(this, static (_, self) => self.HideStarsAndPanels()).AddTo(this);
    }

    /// <summary>Shows the star images up to <paramref name="count"/>; never hides one, and ignores counts outside 1 to 3.</summary>
    public void SetStar(int count)
    {
        if (count is < 1 or > 3)
            return;
        Star_x1_Progress.SetActive(true);
        if (count >= 2)
            Star_x2_Progress.SetActive(true);
        if (count == 3)
            Star_x3_Progress.SetActive(true);
        Star_x1_Complete.SetActive(true);
        if (count >= 2)
            Star_x2_Complete.SetActive(true);
        if (count == 3)
            Star_x3_Complete.SetActive(true);
    }

    /// <summary>Writes the failure panel's line for <paramref name="standing"/> bottles left standing.</summary>
    public void ShowStandingBottles(int standing) =>
        FailureText.Text = (standing == 1 ? "A bottle is" : standing.ToString(CultureInfo.InvariantCulture) + " bottles are") + " still standing.\nTry another angle.";

    public void UpdateCannonCounter(int count) => CannonCounterText.Text = count.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows the counter at a point of the screen, in screen pixels. The canvas is laid out in design pixels over
    /// the letterboxed view, so the point is mapped into it; that is what lands the counter over the cannon in a
    /// window of any size.
    /// </summary>
    public void PlaceCannonCounter(Vector2 position)
    {
        CannonCounter.SceneObject.SetActive(true);
        CannonCounter.Position = World.Require<CanvasSystem>().ScreenToCanvas(position);
    }

    private void OnRetyLevelButton()
    {
        // The player leaves the attempt at the press: a completion still waiting out its delay would otherwise come
        // behind the curtain, saved and reported, with its rate prompt left over the fresh level.
        if (UiManager.GameManager.LevelManager.ActiveLevel.Value is { IsDestroyed: false } level)
            level.EndAttempt();
        UiManager.ScreenCommon.Value!.FadeIn(CurtainSeconds, retryContinuation ??= () => ContinueBehindCurtain(reload: true));
    }

    private void OnNextLevelButton() =>
        UiManager.ScreenCommon.Value!.FadeIn(CurtainSeconds, nextContinuation ??= () => ContinueBehindCurtain(reload: false));

    /// <summary>
    /// Runs once the curtain is opaque. Should the level have gone meanwhile (an earlier click's reload unloading
    /// it), the level manager could neither reload nor replace it, and a next level asked for now would load beside
    /// the one already on its way; so with no level active it does nothing.
    /// </summary>
    private void ContinueBehindCurtain(bool reload)
    {
        var levelManager = UiManager.GameManager.LevelManager;
        if (!Component.Exists(levelManager.ActiveLevel.Value))
            return;
        UiButton_RestartButton.SceneObject.SetActive(true);
        TopStarsPanel.SceneObject.SetActive(true);
        startContinuation ??= StartActiveLevel;
        if (reload)
            levelManager.ReloadActiveLevel(startContinuation);
        else
            levelManager.LoadNext(startContinuation);
    }

    private void StartActiveLevel()
    {
        if (UiManager.GameManager.LevelManager.ActiveLevel.Value is { IsDestroyed: false } level)
            level.StartLevel();
    }

    private void ShowVibroState(DataModel data)
    {
        if (UiButton_SwitchVibro.GetComponent<Image>() is { } image)
            image.OverrideSprite = data.EnableVibro ? vibroIsOn : vibroIsOff;
    }

    private void HideStarsAndPanels()
    {
        Star_x1_Progress.SetActive(false);
        Star_x2_Progress.SetActive(false);
        Star_x3_Progress.SetActive(false);
        Star_x1_Complete.SetActive(false);
        Star_x2_Complete.SetActive(false);
        Star_x3_Complete.SetActive(false);
        FaildeScreen.SetActive(false);
        CompletedScreen.SetActive(false);
    }
}
