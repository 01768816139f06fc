using Engine.Core;
using Engine.Rendering;

namespace Engine.Services;

/// <summary>
/// Haptics on a desktop, which has no vibration motor: a light impact shakes the main camera's drawn view a little
/// instead (render-only; the logical camera never moves). Impacts between a release and the next initialise do nothing.
/// </summary>
public sealed class OfflineHaptics : IHaptics
{
    /// <summary>About six design pixels, for a fifth of a second: felt, not seen as motion.</summary>
    public const float ShakeAmplitude = 0.06f;
    public const float ShakeDuration = 0.2f;

    private readonly World world;

    public OfflineHaptics(World world) => this.world = world;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Release() => IsInitialized = false;

    public void LightImpact()
    {
        if (IsInitialized)
            Camera.MainIn(world)?.Shake(ShakeAmplitude, ShakeDuration);
    }
}
