namespace Engine.Core;

/// <summary>The build list: what scenes exist and how each is built. The content loader provides it.</summary>
public interface ISceneSource
{
    int SceneCount { get; }

    string SceneName(int buildIndex);

    /// <summary>Creates the scene's objects in <paramref name="scene"/>. The world holds back every wake until it returns.</summary>
    void Build(World world, Scene scene);
}
