using Engine.Core;

namespace Engine.Input;

/// <summary>Finds which object a hit hands its gesture to.</summary>
public static class PointerReceivers
{
    /// <summary>The hit object itself or its nearest ancestor with a live, enabled pointer handler; null when none has one.</summary>
    public static SceneObject? Find(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler(t.SceneObject))
                return t.SceneObject;
        }
        return null;
    }

    private static bool HasHandler(SceneObject obj)
    {
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerHandler && components[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }
}
