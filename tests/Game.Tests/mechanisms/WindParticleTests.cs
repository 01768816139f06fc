/*
 * Exercises WindParticle, which fits a textured quad to a wind zone and scrolls its texture. The
 * constructor hangs an airflow under a zone that is moved and turned by 20 degrees, so placement
 * is checked in the zone's local space. Tests then change the zone, the quad or the material and
 * advance the world by display frames of 1/60 second, not by physics steps.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Mechanisms.Tests;

public class WindParticleTests
{
    private const float FrameSeconds = 1f / 60f;

    private readonly MechanismWorld world = new();
    private readonly Wind zone;
    private readonly WindParticle airflow;
    private readonly QuadRenderer quad;

    public WindParticleTests()
    {
        zone = world.Zone(new Vector2(1f, -2f), 6f, 1.5f, 1f, degrees: 20f);
        var obj = world.World.CreateObject("Airflow");
        obj.Transform.SetParent(zone.Transform, keepWorldPlacement: false);
        quad = obj.AddComponent<QuadRenderer>();
        airflow = obj.AddComponent<WindParticle>();
        airflow.WindAsset = zone;
        airflow.speed = -1.2f;
    }

    private Material Material => quad.Material;

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            world.World.Step(FrameSeconds);
    }

    /// <summary>
    /// The texture scale equals the size, so the texture repeats once per unit instead of
    /// stretching. The zone's origin is at its base, so the quad's centre sits half the height up:
    /// a 1.5 by 6 zone gives a local position of (0, 3, 0).
    /// </summary>
    private void AssertCovers(float width, float height)
    {
        Assert.Equal(new Vector2(width, height), Material.GetTextureScale(Material.MainTextureSlot));
        Assert.Equal(new Vector3(width, height, 0f), airflow.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, height * 0.5f, 0f), airflow.Transform.LocalPosition);
    }

    [Fact]
    public void The_picture_covers_the_zone_and_follows_it_when_it_is_resized()
    {
        Frames(1);
        AssertCovers(1.5f, 6f);

        zone.width = 3f;
        Frames(1);
        AssertCovers(3f, 6f);

        zone.height = 2.5f;
        Frames(1);
        AssertCovers(3f, 2.5f);
    }

    [Fact]
    public void While_the_zone_keeps_its_size_the_picture_is_not_touched()
    {
        Frames(1);
        // These values fit no zone, so a refit in a later frame would overwrite them and show up.
        // The frame before lets the first fit happen.
        airflow.Transform.LocalScale = new Vector3(9f, 9f, 1f);
        airflow.Transform.LocalPosition = new Vector3(2f, 2f, 0f);

        Frames(3);

        Assert.Equal(new Vector3(9f, 9f, 1f), airflow.Transform.LocalScale);
        Assert.Equal(new Vector3(2f, 2f, 0f), airflow.Transform.LocalPosition);
    }

    [Fact]
    public void The_texture_scrolls_along_the_zone_at_its_speed_with_its_x_held_at_zero()
    {
        Material.SetTextureOffset(Material.MainTextureSlot, new Vector2(0.3f, 0.5f));

        Frames(30);

        var offset = Material.GetTextureOffset(Material.MainTextureSlot);
        Assert.Equal(0f, offset.X);
        // Thirty frames are half a second, so the offset goes from 0.5 to 0.5 - 0.6 = -0.1. It
        // builds on the offset already set and is not wrapped into 0 to 1.
        Assert.Equal(0.5f - 1.2f * 30 * FrameSeconds, offset.Y, 1e-4f);
    }

    [Fact]
    public void An_airflow_without_a_quad_renderer_says_so_and_does_nothing()
    {
        // The zone is assigned, so the renderer is the only thing missing and the warning must be
        // about that.
        var bare = world.World.CreateObject("Bare Airflow").AddComponent<WindParticle>();
        bare.WindAsset = zone;

        Frames(2);

        Assert.Contains(world.LinesAt(LogLevel.Warning), line => line.Contains("'Bare Airflow'") && line.Contains(nameof(QuadRenderer)));
        Assert.Equal(Vector3.One, bare.Transform.LocalScale);
        Assert.Empty(world.LinesAt(LogLevel.Error));
    }
}
