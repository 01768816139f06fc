using Engine.Core;

/// <summary>A cannonball fired by the cannon; it decides for itself when it has stopped.</summary>
public class Bullet : Component
{
    /// <summary>The ball counts as stopped; the level waits for every ball before it declares a failure.</summary>
    [NonSerialized] public bool isStopped;
}
