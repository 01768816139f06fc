namespace Shatterball.Tools.Soak;

/// <summary>
/// What a soak measures. Memory, objects and subscriptions are read between two levels, when only the root scene and
/// what lives across loads remain; tweens, pellets and particles are the most there were since the reading before,
/// which over a window of many levels is the same every time unless a pool grows.
/// </summary>
/// <param name="ManagedBytes">Managed memory after a full, compacting collection; 0 where none was made.</param>
/// <param name="LiveObjects">Scene objects of every loaded scene and of the persistent one.</param>
/// <param name="Subscriptions">
/// Subscriptions held by live components, which release them when they are destroyed (R3's own tracker keeps weak
/// entries and loses live ones, so it cannot be counted on for an exact figure).
/// </param>
/// <param name="TweenModuleLive">
/// The tween module's object is one of the live objects: made with the root scene and kept across loads, it is there
/// at every reading, and a reading without it has lost every running tween.
/// </param>
/// <param name="ActiveTweens">The most running tweens the tween module had at once.</param>
/// <param name="DormantTweens">The most tween objects waiting in the module's pools.</param>
/// <param name="Pellets">Pellet objects of a level's trajectory preview, pooled and shown.</param>
/// <param name="Particles">Live particles of every particle burst of a level.</param>
public readonly record struct SoakReading(
    int Cycle,
    double WallSeconds,
    long ManagedBytes,
    int LiveObjects,
    int Subscriptions,
    bool TweenModuleLive,
    int ActiveTweens,
    int DormantTweens,
    int Pellets,
    int Particles);
