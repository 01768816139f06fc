using System.Globalization;
using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Reactive;
using Engine.UI;
using R3;
using Runtime.Gameplay.Controllers;
using Runtime.Models;

namespace UI;

/// <summary>
/// The in-level display. The level controller writes most of its widgets directly; the screen itself owns its
/// buttons (retry and next level behind a fade of the curtain, and the vibration switch), clears the stars and
/// result panels whenever the active level changes, and keeps the switch's picture in step with the saved record.
/// A player stuck on a level is offered help on the failure panel: after two failed attempts "Show me", which
/// restarts the level and lets the game play its solution, and after three "Skip", which opens the next level.
/// Completing the last level shows the ending before the way goes on to the first again.
/// </summary>
public class UiScreenGame : UiScreen
{
    private const float CurtainSeconds = 1f;

    /// <summary>Failed attempts at a level after which the failure panel offers to show its solution.</summary>
    public const int ShowMeAfterFailures = 2;

    /// <summary>Failed attempts at a level after which the failure panel offers to skip it.</summary>
    public const int SkipAfterFailures = 3;

    /// <summary>Where the two help buttons stand beside each other; one alone stands in the middle.</summary>
    private const float HelpButtonOffset = 180f;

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
    /// <summary>The failure panel's help, shown once the level has been failed often enough, and its two buttons.</summary>
    public SceneObject? FailureHelp;
    public Button? UiButton_ShowMe;
    public Button? UiButton_Skip;
    /// <summary>Plays a level's solution for the player to watch.</summary>
    public LevelDemonstration? Demonstration;
    /// <summary>Shown when the last level is completed, before the way goes on to the first.</summary>
    public UiEnding? Ending;

    private Action? retryContinuation;
    private Action? nextContinuation;
    private Action? chosenContinuation;
    private Action? demonstrationContinuation;
    private Action? startContinuation;
    private Action? demonstrationStart;
    private Action? goOnAfterEnding;
    private int chosenLevel;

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
        UiButton_ShowMe?.OnClick.Subscribe(this, static (_, self) => self.OnShowMeButton()).AddTo(this);
        UiButton_Skip?.OnClick.Subscribe(this, static (_, self) => self.OnSkipButton()).AddTo(this);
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

    /// <summary>
    /// Offers the failure panel's help for a level failed <paramref name="failures"/> times: to show its solution
    /// (where it has one to show) and to skip it.
    /// </summary>
    public void OfferHelp(LevelController level, int failures)
    {
        var showMe = failures >= ShowMeAfterFailures && Demonstration is not null && Demonstration.CanShow(level);
        var skip = failures >= SkipAfterFailures;
        FailureHelp?.SetActive(showMe || skip);
        if (UiButton_ShowMe is { } showMeButton)
            ShowHelpButton(showMeButton, showMe, skip ? -HelpButtonOffset : 0f);
        if (UiButton_Skip is { } skipButton)
            ShowHelpButton(skipButton, skip, showMe ? HelpButtonOffset : 0f);
    }

    private static void ShowHelpButton(Button button, bool shown, float x)
    {
        button.SceneObject.SetActive(shown);
        var rect = button.GetComponent<RectTransform>();
        if (rect is not null)
            rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
    }

    /// <summary>Goes to <paramref name="levelID"/> behind the curtain and starts it there: a level chosen in the level select.</summary>
    public void PlayLevel(int levelID)
    {
        var level = UiManager.GameManager.LevelManager.ActiveLevel.Value;
        // The level waiting under the menu is the one chosen: it only has to start.
        if (level is { IsDestroyed: false, isStarted: false } && level.Id == levelID && UiManager.ScreenMenu.Value is { } menu)
        {
            menu.StartPlay();
            return;
        }
        level?.EndAttempt();
        chosenLevel = levelID;
        UiManager.ScreenCommon.Value!.FadeIn(CurtainSeconds, chosenContinuation ??= () => ContinueBehindCurtain(LevelChange.Chosen));
    }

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
        UiManager.ScreenCommon.Value!.FadeIn(CurtainSeconds, retryContinuation ??= () => ContinueBehindCurtain(LevelChange.Retry));
    }

    /// <summary>After the last level the ending comes first; its button goes on as this one does.</summary>
    private void OnNextLevelButton()
    {
        var levelManager = UiManager.GameManager.LevelManager;
        var levelCount = UiManager.GameManager.GameSettings.LevelScenes.Count;
        if (Ending is not null && levelManager.ActiveLevel.Value is { IsDestroyed: false, IsCompleted: true } level && level.Id == levelCount - 1 && !Ending.IsShown)
        {
            Ending.Show(goOnAfterEnding ??= GoOn);
            return;
        }
        GoOn();
    }

    private void GoOn() =>
        UiManager.ScreenCommon.Value!.FadeIn(CurtainSeconds, nextContinuation ??= () => ContinueBehindCurtain(LevelChange.Next));

    /// <summary>Leaves the level as a failure, restarts it behind the curtain and lets the game play it: the player watches.</summary>
    private void OnShowMeButton()
    {
        if (UiManager.GameManager.LevelManager.ActiveLevel.Value is { IsDestroyed: false } level)
            level.EndAttempt();
        UiManager.ScreenCommon.Value!.FadeIn(CurtainSeconds, demonstrationContinuation ??= () => ContinueBehindCurtain(LevelChange.Demonstration));
    }

    /// <summary>Marks the level skipped, which opens the one after it, and goes on to that one as the next-level button does.</summary>
    private void OnSkipButton()
    {
        if (UiManager.GameManager.LevelManager.ActiveLevel.Value is not { IsDestroyed: false } level)
            return;
        level.EndAttempt();
        UiManager.GameManager.ProgressManager.SkipLevel(level.Id);
        GoOn();
    }

    /// <summary>
    /// Runs once the curtain is opaque. Should the level have gone meanwhile (an earlier click's reload unloading
    /// it), the level manager could neither reload nor replace it, and a next level asked for now would load beside
    /// the one already on its way; so with no level active it does nothing.
    /// </summary>
    private void ContinueBehindCurtain(LevelChange change)
    {
        var levelManager = UiManager.GameManager.LevelManager;
        if (!Component.Exists(levelManager.ActiveLevel.Value))
            return;
        UiButton_RestartButton.SceneObject.SetActive(true);
        TopStarsPanel.SceneObject.SetActive(true);
        startContinuation ??= StartActiveLevel;
        switch (change)
        {
            case LevelChange.Retry:
                levelManager.ReloadActiveLevel(startContinuation);
                break;
            case LevelChange.Demonstration:
                levelManager.ReloadActiveLevel(demonstrationStart ??= StartDemonstration);
                break;
            case LevelChange.Chosen:
                levelManager.StartAt(chosenLevel);
                levelManager.LoadNext(startContinuation);
                break;
            default:
                levelManager.LoadNext(startContinuation);
                break;
        }
    }

    private void StartActiveLevel()
    {
        // A level chosen in the level select over the menu starts here, and the menu is never shown again.
        UiManager.ScreenMenu.Value?.Hide();
        if (UiManager.GameManager.LevelManager.ActiveLevel.Value is { IsDestroyed: false } level)
            level.StartLevel();
    }

    private void StartDemonstration()
    {
        if (UiManager.GameManager.LevelManager.ActiveLevel.Value is { IsDestroyed: false } level && Demonstration is not null)
            Demonstration.Play(level);
    }

    private enum LevelChange
    {
        Retry,
        Next,
        Chosen,
        Demonstration,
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
        Ending?.Hide();
    }
}
