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
/// level. Its subscriptions last as long as the <see cref="Runtime.Tools.LifeTime"/> object, the whole run.
/// </summary>
public class UiManager : Manager, IUiManager
{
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
        // A screen set into its slot again after all three were there must not bind the level a second time.
        if (bound)
            return;
        bound = true;
    }
}
