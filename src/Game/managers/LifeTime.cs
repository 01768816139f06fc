using Engine.Core;

namespace Runtime.Tools;

/// <summary>The owner of the subscriptions that last the whole run; its object survives scene loads.</summary>
public sealed class LifeTime : Component
{
    protected override void Awake() => SceneObject.KeepAcrossLoads();
}
