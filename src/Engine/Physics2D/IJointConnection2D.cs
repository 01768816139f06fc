using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Engine.Physics2D;

/// <summary>A component that holds an Aether joint between rigid bodies; the world connects it once its bodies exist.</summary>
internal interface IJointConnection2D
{
    bool IsConnected { get; }

    /// <summary>Creates the joint if both of its bodies exist now; false to be asked again at the next step.</summary>
    bool TryConnect(PhysicsWorld2D physics);

    /// <summary>A body is leaving the world; Aether removes its joints with it, so a joint on it is gone.</summary>
    void BodyRemoved(Body body);
}
