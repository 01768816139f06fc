using System.Globalization;
using Engine.Core;
using Engine.Reactive;
using Engine.Services;
using Engine.UI;
using R3;

namespace UI;

/// <summary>
/// The pause panel. Pausing stops the world's simulation and clocks where they stand (see <see cref="World.Paused"/>)
/// and shows the panel over everything but the consent: resume, restart the level, the level select (not yet in
/// this edition, so its button is shown disabled with the reason), the settings, and quit. Nothing pauses before the
/// player has accepted the consent, since nothing plays until then.
/// </summary>
public sealed class UiScreenPause : UiScreen
{
    public Button UiButton_Resume = null!;
    /// <summary>Restarts by the in-level restart button's own path; offered only while an attempt has begun.</summary>
    public Button UiButton_Restart = null!;
    /// <summary>The level select's place; not interactable until there is one.</summary>
    public Button UiButton_Levels = null!;
    public Button UiButton_Quit = null!;
    /// <summary>Names the level that is paused.</summary>
    public TextLabel LevelText = null!;

    public bool IsPaused => Content.ActiveSelf;

    /// <summary>Stops the world and shows the panel; does nothing while paused already or before the consent.</summary>
    public void Pause()
    {
        var gameManager = UiManager.GameManager;
        if (IsPaused || !gameManager.DataManager.Data.RulesAccepted)
            return;
        World.Paused = true;
        var level = gameManager.LevelManager.ActiveLevel.Value;
        var playing = Component.Exists(level) && level!.isStarted;
        LevelText.Text = Component.Exists(level) ? "LEVEL " + (level!.Id + 1).ToString(CultureInfo.InvariantCulture) : "";
        UiButton_Restart.Interactable = playing;
        Show();
    }

    /// <summary>Hides the panel and lets the world run on from where it stood.</summary>
    public void Resume()
    {
        if (!IsPaused)
            return;
        World.Paused = false;
        Hide();
    }

    protected override void OnInitialized()
    {
        UiButton_Resume.OnClick.Subscribe(this, static (_, self) => self.Resume()).AddTo(this);
        UiButton_Restart.OnClick.Subscribe(this, static (_, self) => self.Restart()).AddTo(this);
        UiButton_Quit.OnClick.Subscribe(this, static (_, self) => self.World.Require<GameWindow>().RequestQuit()).AddTo(this);
        UiButton_Levels.Interactable = false;
    }

    private void Restart()
    {
        Resume();
        UiManager.ScreenGame.Value?.UiButton_RestartButton.OnClick.Execute();
    }
}
