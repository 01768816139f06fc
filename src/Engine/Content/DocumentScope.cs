using Engine.Core;

namespace Engine.Content;

/// <summary>
/// The file a value was written in, and so where its absolute references start: at the scene's root objects for
/// a scene file, at the instance's root object for a prefab (known once that root exists).
/// </summary>
internal sealed class DocumentScope(Scene scene, bool isPrefab)
{
    public Scene Scene { get; } = scene;

    public bool IsPrefab { get; } = isPrefab;

    public SceneObject? PrefabRoot { get; set; }
}
