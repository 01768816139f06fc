/*
 * Checks ray casts against 3D boxes: where the ray enters, which box wins, and what reach, layer
 * mask and disabled state filter out. Each test gets a fresh world with a PhysicsWorld3D from
 * NewWorld, places boxes with Box and casts one ray along +z. The world is never stepped, so the
 * query has to see positions, scales, layers and enabled flags as they were just set.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Physics3D;

public class Raycast3DTests
{
    /// <summary>
    /// The ray starts at (1.5, -2, -10), so the distance is the entry z plus 10. The thick box has
    /// its front at 2 - 1 = 1, giving 11; the scaled one is 1 · 4 deep, with its front at 2 - 2 =
    /// 0, giving 10. The turned plane satisfies z = -x, so it is met at z = -1.5 after 8.5. At y =
    /// -2 the ray runs along the very edge of the 4 × 4 boxes, which must count as a hit.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, Vector3, Vector3, Vector3, float> Boxes => new()
    {
        // what, box position, box turn about z then y (degrees), box scale, collider size → hit point, normal, distance
        { "a flat touch surface", new(0f, 0f, 0f), 0f, Vector3.One, new(20f, 30f, 0f), new(1.5f, -2f, 0f), -Vector3.UnitZ, 10f },
        { "a thick box", new(0f, 0f, 2f), 0f, Vector3.One, new(4f, 4f, 2f), new(1.5f, -2f, 1f), -Vector3.UnitZ, 11f },
        { "a scaled box", new(0f, 0f, 2f), 0f, new(1f, 1f, 4f), new(4f, 4f, 1f), new(1.5f, -2f, 0f), -Vector3.UnitZ, 10f },
        { "a box turned about y", new(0f, 0f, 0f), 45f, Vector3.One, new(40f, 40f, 0f), new(1.5f, -2f, -1.5f), Vector3.Normalize(new(-1f, 0f, -1f)), 8.5f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_ray_from_the_camera_hits_a_box_where_it_enters_it(string what, Vector3 position, float turn, Vector3 scale, Vector3 size, Vector3 point, Vector3 normal, float distance)
    {
        _ = what;
        var (world, physics) = NewWorld();
        var box = Box(world, "surface", position, size);
        // The angle is in degrees and turns the box about y only.
        box.Transform.Rotation = Rotation.AngleAxis(turn, Vector3.UnitY);
        box.Transform.LocalScale = scale;

        Assert.True(physics.Raycast(new Ray(new Vector3(1.5f, -2f, -10f), Vector3.UnitZ), 100f, -1, out var hit));

        Assert.Same(box, hit.Collider);
        AssertClose(point, hit.Point);
        AssertClose(normal, hit.Normal);
        Assert.Equal(distance, hit.Distance, 3);
    }

    /// <summary>
    /// The flat box lies exactly 10 away on layer 3. The reach is inclusive, so 10 hits and 9.99
    /// does not. The mask has one bit per layer: -1 sets them all, 1 &lt;&lt; 3 only the box's own,
    /// and 0 none.
    /// </summary>
    [Theory]
    [InlineData(9.99f, -1, false)]
    [InlineData(10f, -1, true)]
    [InlineData(100f, 1 << 3, true)]
    [InlineData(100f, ~(1 << 3), false)]
    [InlineData(100f, 0, false)]
    public void A_ray_misses_a_box_beyond_its_reach_or_off_its_mask(float maxDistance, int layerMask, bool hits)
    {
        var (world, physics) = NewWorld();
        Box(world, "surface", Vector3.Zero, new Vector3(20f, 20f, 0f)).SceneObject.Layer = 3;

        Assert.Equal(hits, physics.Raycast(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ), maxDistance, layerMask, out _));
    }

    /// <summary>
    /// The far box is created before the near one, so creation order cannot give the right answer
    /// by itself. The near box's front is at 2 - 0.5 = 1.5, and the box that holds the origin would
    /// otherwise come first.
    /// </summary>
    [Fact]
    public void The_nearest_box_wins_and_a_box_around_the_origin_is_not_reported()
    {
        var (world, physics) = NewWorld();
        Box(world, "far", new Vector3(0f, 0f, 5f), Vector3.One);
        Box(world, "near", new Vector3(0f, 0f, 2f), Vector3.One);
        Box(world, "around", Vector3.Zero, Vector3.One);
        Box(world, "behind", new Vector3(0f, 0f, -3f), Vector3.One);

        Assert.True(physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, -1, out var hit));

        Assert.Equal("near", hit.Collider.SceneObject.Name);
        Assert.Equal(1.5f, hit.Distance, 4);
    }

    [Fact]
    public void A_disabled_box_or_one_on_an_inactive_object_is_not_hit()
    {
        var (world, physics) = NewWorld();
        var first = Box(world, "first", new Vector3(0f, 0f, 2f), Vector3.One);
        var second = Box(world, "second", new Vector3(0f, 0f, 4f), Vector3.One);
        first.Enabled = false;
        second.SceneObject.SetActive(false);

        Assert.False(physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, -1, out _));
    }

    private static (World, PhysicsWorld3D) NewWorld()
    {
        var world = TestScenes.NewWorld();
        return (world, world.AddSystem(new PhysicsWorld3D()));
    }

    private static BoxCollider3D Box(World world, string name, Vector3 position, Vector3 size)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider3D>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Compares the length of the difference, so the tolerance holds for the vector as a whole and
    /// not for each component.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
