namespace Engine.Services;

/// <summary>Haptic feedback. Each level initialises it when it is set up and releases it when it goes.</summary>
public interface IHaptics
{
    void Initialize();

    void Release();

    void LightImpact();
}
