using Engine.Core;

/// <summary>Takes a component a mechanism needs from its own object, and says in the log when the level left it out.</summary>
internal static class OwnComponent
{
    public static T? Take<T>(Component owner, string consequence) where T : class
    {
        var found = owner.GetComponent<T>();
        if (found is null)
            owner.World.Log.Warning($"{owner.GetType().Name} on '{owner.SceneObject.Name}' has no {typeof(T).Name} on its own object; {consequence}.");
        return found;
    }
}
