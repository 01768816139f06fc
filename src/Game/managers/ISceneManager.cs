using Engine.Core;

namespace Runtime.Managers.Interfaces;

public interface ISceneManager
{
    /// <summary>Loads the scene of a scene index beside the loaded ones and makes it active; <paramref name="onComplete"/> runs one frame end after the load.</summary>
    void LoadScene(int sceneID, Action? onComplete = null);

    /// <summary>Unloads the scene recorded under <paramref name="sceneID"/>; an unrecorded key is ignored and its callback never runs.</summary>
    void UnloadScene(int sceneID, Action onComplete);

    /// <summary>Records a scene that was loaded before the game took control of it, so that it can be unloaded by key.</summary>
    void AddCustomeScene(int sceneID, Scene scene);
}
