using Engine.Core;

/// <summary>
/// The common base of everything a switch can set off: boxes, conveyor belts, wind casters and jump pads. Switches
/// reach it only through the actions a level wires to their events; no game code calls <see cref="Activate"/>.
/// </summary>
public class ActivableObject : Component
{
    /// <summary>The entry point of authored wiring; does nothing here.</summary>
    public virtual void Activate()
    {
    }
}
