/*
 * Appends each haptics call's name to one list, so tests can check their order.
 */
using Engine.Services;

namespace Game.Tests;

internal sealed class RecordingHaptics : IHaptics
{
    public List<string> Calls { get; } = new();

    public void Initialize() => Calls.Add("Initialize");

    public void Release() => Calls.Add("Release");

    public void LightImpact() => Calls.Add("LightImpact");
}
