namespace Engine.Core;

/// <summary>A loaded (or loading) scene: its objects in creation order and its place in the build list.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> objects = new();

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the world's persistent scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Every live object of the scene, children included, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var obj in objects)
        {
            if (obj.Transform.Parent is null)
                results.Add(obj);
        }
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
