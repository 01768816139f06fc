/*
 * Checks how attached deformers squash a sprite for a short time. A mesh sits on the same object
 * as the sprite renderer; deformers are added to it, world steps age them, and the squash shows in
 * the drawn axes or in CurrentSquash. The bounds must stay as they are at rest throughout.
 */
using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Rendering;
using Engine.Services;
using Engine.Tests.Core;

namespace Engine.Tests.Services;

public class DeformableMeshTests
{
    private static (World World, SpriteRenderer Barrel, DeformableMesh Mesh) Barrel()
    {
        var world = TestScenes.NewWorld();
        var obj = world.CreateObject("Gun");
        var barrel = obj.AddComponent<SpriteRenderer>();
        barrel.Sprite = new Sprite("cannon_barrel", 192, 96);
        var mesh = obj.AddComponent<DeformableMesh>();
        return (world, barrel, mesh);
    }

    /// <summary>
    /// Reads the size from the lengths of the command's two axes rather than from the bounds,
    /// because the squash is expected in the drawing alone.
    /// </summary>
    private static Vector2 DrawnSize(SpriteRenderer renderer)
    {
        var list = new DrawList();
        renderer.Submit(list);
        var command = list.Commands[0];
        return new Vector2(command.AxisX.Length(), command.AxisY.Length());
    }

    [Fact]
    public void The_renderer_is_drawn_squashed_only_while_a_deformer_is_attached_and_its_bounds_never_change()
    {
        var (world, barrel, mesh) = Barrel();
        var deformer = world.CreateObject("ball child").AddComponent<Deformer>();
        var rest = DrawnSize(barrel);
        var bounds = barrel.Bounds;

        mesh.AddDeformer(deformer);
        // Time has to pass before anything shows, since a squash starts from zero at age 0.
        world.Step(0.05f);
        var squashed = DrawnSize(barrel);
        Assert.True(squashed.X < rest.X, "shorter along the barrel");
        Assert.True(squashed.Y > rest.Y, "wider across it");
        Assert.Equal(bounds, barrel.Bounds);

        mesh.RemoveDeformer(deformer);
        // No step comes between the removal and this check: the rest size must be back at once.
        Assert.Equal(rest, DrawnSize(barrel));
    }

    [Fact]
    public void Overlapping_deformers_are_removed_each_on_its_own()
    {
        var (world, _, mesh) = Barrel();
        var first = world.CreateObject("first").AddComponent<Deformer>();
        var second = world.CreateObject("second").AddComponent<Deformer>();
        mesh.AddDeformer(first);
        world.Step(0.1f);
        mesh.AddDeformer(second);
        // Adding the same deformer twice must count once; otherwise the count after removing the
        // first would be 2.
        mesh.AddDeformer(second);

        mesh.RemoveDeformer(first);

        Assert.False(mesh.Carries(first));
        Assert.True(mesh.Carries(second));
        Assert.Equal(1, mesh.DeformerCount);
        world.Step(0.02f);
        Assert.True(mesh.CurrentSquash(out _) > 0f, "the second shot still squashes");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.06f, 0.18f)]
    [InlineData(0.3f, 0f)]
    [InlineData(-0.1f, 0f)]
    public void A_squash_peaks_early_and_is_over_after_its_duration(float age, float expected)
    {
        // The peak equals Amount and comes at a fifth of the duration: 0.2 * 0.3 = 0.06. Ages
        // before the start or at the end give zero.
        var deformer = new Deformer { Amount = 0.18f, Duration = 0.3f };
        Assert.Equal(expected, deformer.SquashAt(age), 1e-4f);
    }

    [Fact]
    public void A_destroyed_deformer_squashes_nothing()
    {
        var (world, _, mesh) = Barrel();
        var deformer = world.CreateObject("ball").AddComponent<Deformer>();
        mesh.AddDeformer(deformer);
        world.Step(0.05f);
        // The deformer is destroyed while still attached and in mid-squash. The mesh has to ignore
        // it without a RemoveDeformer call or another step.
        world.Destroy(deformer.SceneObject);
        Assert.Equal(0f, mesh.CurrentSquash(out _));
    }
}
