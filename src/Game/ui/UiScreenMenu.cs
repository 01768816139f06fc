using Engine.Core;
using Engine.Reactive;
using Engine.UI;
using R3;

namespace UI;

/// <summary>
/// The start screen over the first level of a run. The level is loaded under it but waits; the first tap or
/// drag on the level itself (or the first fire or aim key) hides the menu, shows the game screen and starts the
/// attempt, and a drag or an aim that does so goes on to the cannon as the beginning of an aim. Later levels are
/// started by the game screen.
/// </summary>
public class UiScreenMenu : UiScreen
{
    /// <summary>
    /// The "click to play" widget. Play starts from the level's own touch signals, so nothing reads it, and it must
    /// let presses through to the level below.
    /// </summary>
    public RectTransform? Button_PlayLevel_0;

    private IDisposable? startByClick;
    private IDisposable? startByDrag;
    private IDisposable? startByAim;

    protected override void OnInitialized()
    {
        UiManager.ScreenMenu.Value = this;
        Bind();
    }

    protected override void OnDestroy()
    {
        startByClick?.Dispose();
        startByDrag?.Dispose();
        startByAim?.Dispose();
    }

    private void Bind() =>
        UiManager.GameManager.LevelManager.ActiveLevel.Where(level => level is not null)
            .Subscribe(this, static (_, self) => self.BindStartActions()).AddTo(this);

    /// <summary>
    /// Each level brings its own touch signals. The subscriptions are tied to that level's touch controller, so
    /// they go with its scene; the handles kept here are only the current level's.
    /// </summary>
    private void BindStartActions()
    {
        World.Log.Info("1");
        var touch = UiManager.GameManager.LevelManager.ActiveLevel.Value!.TouchController;
        startByDrag = touch.OnDragBeginAction.Subscribe(this, static (_, self) => self.StartByDrag()).AddTo(touch);
        startByClick = touch.OnTapAction.Subscribe(this, static (_, self) => self.StartByClick()).AddTo(touch);
        startByAim = touch.OnAimAction.Subscribe(this, static (_, self) => self.StartByAim()).AddTo(touch);
    }

    private void StartByClick()
    {
        World.Log.Info("3");
        if (UiManager.GameManager.LevelManager.ActiveLevel.Value is not { isStarted: false })
            return;
        startByClick?.Dispose();
        OnPlayButtonPressed();
    }

    private void StartByDrag()
    {
        World.Log.Info("2");
        if (UiManager.GameManager.LevelManager.ActiveLevel.Value is not { isStarted: false } level)
            return;
        startByDrag?.Dispose();
        OnPlayButtonPressed();
        // The begin once more and a first move, so that the gesture that dismissed the menu aims in this very
        // frame instead of waiting for the finger's next move.
        var touch = level.TouchController;
        touch.OnDragBeginAction?.Execute();
        touch.OnDragAction?.Execute();
    }

    private void StartByAim()
    {
        if (UiManager.GameManager.LevelManager.ActiveLevel.Value is not { isStarted: false })
            return;
        startByAim?.Dispose();
        OnPlayButtonPressed();
    }

    /// <summary>Starts play as the first tap on the level would, if the level under the menu is still waiting.</summary>
    public void StartPlay()
    {
        if (UiManager.GameManager.LevelManager.ActiveLevel.Value is { isStarted: false })
            OnPlayButtonPressed();
    }

    private void OnPlayButtonPressed()
    {
        UiManager.ScreenMenu.Value!.Hide();
        UiManager.ScreenGame.Value!.Show();
        UiManager.GameManager.LevelManager.ActiveLevel.Value!.StartLevel();
    }
}
