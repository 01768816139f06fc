/*
 * Checks that a light impact moves the camera's drawn view through ShakeOffset only while the
 * haptics are initialised, and leaves the camera's Transform in place.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Services;
using Engine.Tests.Core;

namespace Engine.Tests.Services;

public class OfflineHapticsTests
{
    [Fact]
    public void A_light_impact_shakes_the_drawn_view_between_initialise_and_release()
    {
        var world = TestScenes.NewWorld();
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        var haptics = new OfflineHaptics(world);

        haptics.LightImpact();
        world.Step(0.02f);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);

        haptics.Initialize();
        haptics.LightImpact();
        world.Step(0.02f);
        Assert.NotEqual(Vector2.Zero, camera.ShakeOffset);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);

        // Gives the first shake time to die away, so the zero below speaks for the impact after
        // Release.
        world.Step(0.3f);
        haptics.Release();
        haptics.LightImpact();
        world.Step(0.02f);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
    }
}
