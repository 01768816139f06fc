using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Reactive;
using Engine.Services;
using Engine.UI;
using R3;

namespace UI;

/// <summary>
/// The pause panel. Pausing stops the world's simulation and clocks where they stand (see <see cref="World.Paused"/>)
/// and shows the panel over everything but the consent: resume, restart the level, the level select, the settings,
/// and quit. Esc, P and the pad's Start pause, and so do the window losing the focus and being minimised; Esc (the
/// resume button's, as the panel's cancel), P and Start resume. Nothing pauses before the player has accepted the
/// consent, since nothing plays until then, nor while the settings or the level select are open over the menu.
/// </summary>
public sealed class UiScreenPause : UiScreen
{
    public Button UiButton_Resume = null!;
    /// <summary>Restarts by the in-level restart button's own path; offered only while an attempt has begun.</summary>
    public Button UiButton_Restart = null!;
    /// <summary>Opens the level select over the panel; a level chosen there lets the world go on.</summary>
    public Button UiButton_Levels = null!;
    public Button UiButton_Quit = null!;
    /// <summary>Names the level that is paused.</summary>
    public TextLabel LevelText = null!;
    /// <summary>The settings panel, which the panel opens and which takes the keys while it is open.</summary>
    public UiScreenSettings Settings = null!;
    /// <summary>The level select, which the panel opens and which takes the keys while it is open.</summary>
    public UiScreenLevels? Levels;

    private KeyInput keys = null!;

    public bool IsPaused => Content.ActiveSelf;

    /// <summary>Stops the world and shows the panel; does nothing while paused already or before the consent.</summary>
    public void Pause()
    {
        var gameManager = UiManager.GameManager;
        if (IsPaused || Settings.IsOpen || Levels is { IsOpen: true } || !gameManager.DataManager.Data.RulesAccepted)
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

    protected override void Awake() => keys = World.Require<KeyInput>();

    // After the focus of an open panel has taken its keys: Esc reaches here only when no panel's cancel took it.
    protected override void Update()
    {
        if (Settings.IsOpen || Levels is { IsOpen: true })
            return;
        if (!IsPaused)
        {
            if (keys.TakePress(Key.Escape) || keys.TakePress(Key.P) || keys.TakePress(PadButton.Start))
                Pause();
        }
        else if (keys.TakePress(Key.P) || keys.TakePress(PadButton.Start))
            Resume();
    }

    protected override void OnInitialized()
    {
        var window = World.Require<GameWindow>();
        window.Focused.Where(focused => !focused).Subscribe(this, static (_, self) => self.Pause()).AddTo(this);
        window.Minimised.Where(minimised => minimised).Subscribe(this, static (_, self) => self.Pause()).AddTo(this);
        UiButton_Resume.OnClick.Subscribe(this, static (_, self) => self.Resume()).AddTo(this);
        UiButton_Restart.OnClick.Subscribe(this, static (_, self) => self.Restart()).AddTo(this);
        UiButton_Quit.OnClick.Subscribe(window, static (_, w) => w.RequestQuit()).AddTo(this);
    }

    private void Restart()
    {
        Resume();
        UiManager.ScreenGame.Value?.UiButton_RestartButton.OnClick.Execute();
    }
}
