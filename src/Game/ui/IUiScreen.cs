/*
 * Lets a screen be given its UI manager, shown and hidden without knowing its concrete type.
 */
using Runtime.Managers.Interfaces;

namespace UI.Interfaces;

public interface IUiScreen
{
    IUiManager UiManager { get; }

    void Init(IUiManager uiManager);

    void Show();

    void Hide();
}
