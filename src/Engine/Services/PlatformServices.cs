using Engine.Core;
using Engine.Storage;

namespace Engine.Services;

/// <summary>
/// Where game code finds the platform services: those of the world running its code (<see cref="World.Current"/>).
/// The composition root puts every one into the world with <see cref="Provide"/> before the first scene loads;
/// tests provide fakes.
/// </summary>
public static class PlatformServices
{
    public static IAdvertising Advertising => World.Current.Context.Get<IAdvertising>() ?? throw Missing(nameof(Advertising));

    public static IHaptics Haptics => World.Current.Context.Get<IHaptics>() ?? throw Missing(nameof(Haptics));

    public static PreferencesStore Preferences => World.Current.Context.Get<PreferencesStore>() ?? throw Missing(nameof(Preferences));

    /// <summary>Gives <paramref name="world"/> its services; they go with the world.</summary>
    public static void Provide(World world, IAdvertising advertising, IHaptics haptics, PreferencesStore preferences)
    {
        world.Context.Set(advertising);
        world.Context.Set(haptics);
        world.Context.Set(preferences);
    }

    private static InvalidOperationException Missing(string service) =>
        new($"No {service} has been set: the composition root gives the world its services with {nameof(PlatformServices)}.{nameof(Provide)} before the game starts.");
}
