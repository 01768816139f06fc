using Engine.Core;
using Engine.Reactive;
using Messages;
using Runtime.Managers.Interfaces;
using UI.Interfaces;

namespace UI;

/// <summary>
/// The base of the screens. A screen never looks for the UI manager: on start it announces itself on the message
/// bus, and the manager's answer, <see cref="Init"/>, hands it the manager and runs <see cref="OnInitialized"/>.
/// </summary>
public abstract class UiScreen : Component, IUiScreen
{
    /// <summary>The root of the screen's visible widgets.</summary>
    public SceneObject Content = null!;

    protected UiScreen()
    {
    }

    public IUiManager UiManager { get; private set; } = null!;

    public void Init(IUiManager uiManager)
    {
        UiManager = uiManager;
        OnInitialized();
    }

    public virtual void Show() => Content.SetActive(true);

    public virtual void Hide() => Content.SetActive(false);

    protected abstract void OnInitialized();

    protected sealed override void Start() => MessageBus.Default.Publish(new MessageUiScreenInitRequest(this));
}
