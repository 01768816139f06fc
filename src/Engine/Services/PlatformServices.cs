using Engine.Storage;

namespace Engine.Services;

/// <summary>
/// Where game code finds the platform services. The composition root sets every one before the first scene
/// loads; tests set fakes. These are the only such accessors the game reads; each thread has its own.
/// </summary>
public static class PlatformServices
{
    // Per thread, like the running world: each game runs on one thread, and the level tools run several at once.
    [ThreadStatic]
    private static IAdvertising? advertising;
    [ThreadStatic]
    private static IHaptics? haptics;
    [ThreadStatic]
    private static PreferencesStore? preferences;

    public static IAdvertising Advertising
    {
        get => advertising ?? throw Missing(nameof(Advertising));
        set => advertising = value;
    }

    public static IHaptics Haptics
    {
        get => haptics ?? throw Missing(nameof(Haptics));
        set => haptics = value;
    }

    public static PreferencesStore Preferences
    {
        get => preferences ?? throw Missing(nameof(Preferences));
        set => preferences = value;
    }

    /// <summary>Forgets every service, so a later run (or test) cannot reach an earlier one's.</summary>
    public static void Clear()
    {
        advertising = null;
        haptics = null;
        preferences = null;
    }

    private static InvalidOperationException Missing(string service) =>
        new($"No {service} has been set: the composition root sets {nameof(PlatformServices)}.{service} before the game starts.");
}
