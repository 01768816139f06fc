using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A build list made of delegates, for loading scenes without content files.</summary>
internal sealed class TestScenes(params (string Name, Action<World, Scene> Build)[] scenes) : ISceneSource
{
    public int SceneCount => scenes.Length;

    public string SceneName(int buildIndex) => scenes[buildIndex].Name;

    public void Build(World world, Scene scene) => scenes[scene.BuildIndex].Build(world, scene);

    /// <summary>A world with an empty active scene, ready to create objects in.</summary>
    public static World NewWorld()
    {
        var world = new World();
        world.Scenes.CreateEmpty("Test");
        return world;
    }
}
