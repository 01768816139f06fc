namespace Engine.Core;

/// <summary>
/// A part of the engine that takes part in the frame (physics, pointer input, drawing). The world calls the
/// hooks in the frame order it documents, and within each hook its systems in the order of their
/// <see cref="Place"/>; a system overrides the hooks it needs.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Where the system stands in the frame, among the world's other systems.</summary>
    public abstract SystemPlace Place { get; }

    /// <summary>Advances the simulation by one fixed step; events are queued, not delivered.</summary>
    protected internal virtual void PhysicsStep(float deltaTime)
    {
    }

    /// <summary>Delivers what the last physics step queued (contacts, trigger entries and exits).</summary>
    protected internal virtual void DeliverPhysicsEvents()
    {
    }

    /// <summary>Delivers the pointer gestures of this frame.</summary>
    protected internal virtual void DeliverInput()
    {
    }

    /// <summary>Builds this frame's draw list and hands it to the backend.</summary>
    protected internal virtual void Draw()
    {
    }

    /// <summary>The world is closing.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
