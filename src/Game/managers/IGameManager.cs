/*
 * Hands the managers to one another; it reaches their constructors half filled, so each can use
 * only those created before it.
 */
using Engine.Reactive;
using Runtime.Tools;
using Runtime.Types;
using Settings;

namespace Runtime.Managers.Interfaces;

/// <summary>The single way in to the managers and the global settings.</summary>
public interface IGameManager
{
    SettingsGlobal GameSettings { get; }

    /// <summary>
    /// Must be set before LevelManager is created, whose constructor reads LastCompletedLevel
    /// through it.
    /// </summary>
    IDataManager DataManager { get; }

    ISettingsManager SettingsManager { get; }

    IProgressManager ProgressManager { get; }

    ILevelManager LevelManager { get; }

    IUiManager UiManager { get; }

    ISceneManager SceneManager { get; }

    ITimeManager TimeManager { get; }

    LifeTime LifeTime { get; }

    ObservableValue<GameState> ActiveState { get; }
}
