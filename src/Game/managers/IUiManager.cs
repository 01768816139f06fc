using Engine.Reactive;
using UI;

namespace Runtime.Managers.Interfaces;

/// <summary>The way in to the three screens; each slot holds its screen once the screen has registered.</summary>
public interface IUiManager
{
    IGameManager GameManager { get; }

    ObservableValue<UiScreenMenu?> ScreenMenu { get; set; }

    ObservableValue<UiScreenGame?> ScreenGame { get; set; }

    ObservableValue<UiScreenCommon?> ScreenCommon { get; set; }
}
