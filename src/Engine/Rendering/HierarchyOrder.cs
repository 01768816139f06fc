/*
 * Sorts transforms by walking Parent links instead of building a traversal. Compare lifts the
 * deeper transform to the other's depth, then both together until they share a parent, and ranks
 * those two by sibling index, or by scene and root index when they have no parent.
 */
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Depth-first order of the scene hierarchy, the order canvas elements draw in: a parent before its children,
/// earlier siblings before later ones, scenes in load order with the persistent scene last.
/// </summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (a == b)
            return 0;
        var depthA = Depth(a);
        var depthB = Depth(b);
        while (depthA > depthB)
        {
            // Depths 3 and 1 lift a twice; meeting b on the way means b is a's ancestor, so a
            // comes after it.
            a = a.Parent!;
            depthA--;
            if (a == b)
                return 1;
        }
        while (depthB > depthA)
        {
            b = b.Parent!;
            depthB--;
            if (b == a)
                return -1;
        }
        // At equal depth both parents run out together, so separate trees stop here at their roots
        // with null equal to null.
        while (a.Parent != b.Parent)
        {
            a = a.Parent!;
            b = b.Parent!;
        }
        if (a.Parent is { } parent)
            return IndexOf(parent.Children, a).CompareTo(IndexOf(parent.Children, b));
        return CompareRoots(a.SceneObject, b.SceneObject);
    }

    private static int CompareRoots(SceneObject a, SceneObject b)
    {
        if (a.Scene != b.Scene)
            return SceneRank(a.Scene).CompareTo(SceneRank(b.Scene));
        var objects = a.Scene.Objects;
        return IndexOf(objects, a).CompareTo(IndexOf(objects, b));
    }

    private static int SceneRank(Scene scene)
    {
        var loaded = scene.World.Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (loaded[i] == scene)
                return i;
        }
        // A scene missing from the loaded list ranks after all listed ones.
        return int.MaxValue;
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }

    private static int IndexOf<T>(IReadOnlyList<T> items, T item) where T : class
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] == item)
                return i;
        }
        return -1;
    }
}
