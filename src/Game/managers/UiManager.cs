using System.Globalization;
using Engine.Core;
using Engine.Reactive;
using Messages;
using R3;
using Runtime.Managers.Interfaces;
using UI;

namespace Runtime.Managers;

/// <summary>
/// Owns the three screens. It never searches for them: each announces itself on the message bus and puts
/// itself into its slot when initialised. Once all three are present the manager binds, once, to the active
/// level: from then on a level that goes hides the game screen, a level that arrives gets its label and,
/// after the first, shows the game screen, and each change fades the curtain out. Its subscriptions last as
/// long as the <see cref="Runtime.Tools.LifeTime"/> object, the whole run.
/// </summary>
public class UiManager : Manager, IUiManager
{
    private const float LevelChangeFadeSeconds = 1f;

    private bool bound;

    public UiManager(IGameManager gameManager) : base(gameManager)
    {
        var lifeTime = gameManager.LifeTime;
        MessageBus.Default.Receive<MessageUiScreenInitRequest>()
            .Subscribe(this, static (request, self) => request.Screen.Init(self)).AddTo(lifeTime);
        ScreenMenu.Subscribe(this, static (_, self) => self.ReadyCheck()).AddTo(lifeTime);
        ScreenGame.Subscribe(this, static (_, self) => self.ReadyCheck()).AddTo(lifeTime);
        ScreenCommon.Subscribe(this, static (_, self) => self.ReadyCheck()).AddTo(lifeTime);
    }

    IGameManager IUiManager.GameManager => GameManager;

    public ObservableValue<UiScreenMenu?> ScreenMenu { get; set; } = new(null);

    public ObservableValue<UiScreenGame?> ScreenGame { get; set; } = new(null);

    public ObservableValue<UiScreenCommon?> ScreenCommon { get; set; } = new(null);

    private void ReadyCheck()
    {
        if (Component.Exists(ScreenGame.Value) && Component.Exists(ScreenMenu.Value) && Component.Exists(ScreenCommon.Value))
            Bind();
    }

    private void Bind()
    {
        // Another screen put into a slot after all three were there must not add a second set of reactions.
        if (bound)
            return;
        bound = true;
        var lifeTime = GameManager.LifeTime;
        var activeLevel = GameManager.LevelManager.ActiveLevel;
        activeLevel.Skip(1).Where(level => level is null).Subscribe(this, static (_, self) =>
        {
            self.ScreenGame.Value!.Hide();
            self.ScreenCommon.Value!.FadeOut(LevelChangeFadeSeconds, null);
        }).AddTo(lifeTime);
        activeLevel.Where(level => level is not null).Subscribe(this, static (level, self) =>
            self.ScreenCommon.Value!.LevelLabel.Text = "LEVEL " + (level!.Id + 1).ToString(CultureInfo.InvariantCulture)).AddTo(lifeTime);
        activeLevel.Skip(2).Where(level => level is not null).Subscribe(this, static (_, self) =>
        {
            self.ScreenGame.Value!.Show();
            self.ScreenCommon.Value!.FadeOut(LevelChangeFadeSeconds, null);
        }).AddTo(lifeTime);
    }
}
