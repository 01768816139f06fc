using Engine.Reactive;
using Runtime.Gameplay.Controllers;

namespace Runtime.Managers.Interfaces;

public interface ILevelManager
{
    void LoadNext(Action? onLoaded = null);

    /// <summary>Makes the next <see cref="LoadNext"/> load <paramref name="levelID"/>: for a level the player chose.</summary>
    void StartAt(int levelID);

    void LoadLevel(int levelID, Action? onLoaded = null);

    void UnloadLevel(int levelID, Action? onUnloaded = null);

    void ReplaceActiveLevel(int levelID, Action? onComplete = null);

    void ReloadActiveLevel(Action? onComplete = null);

    /// <summary>The level in play, already initialised; null between levels.</summary>
    ObservableValue<LevelController?> ActiveLevel { get; }
}
