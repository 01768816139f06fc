namespace Engine.Content;

/// <summary>The engine's own components and the wireable actions on them; each engine folder that adds a component registers it here.</summary>
public static class EngineComponents
{
    public static void Register(ComponentRegistry registry)
    {
    }
}
