/*
 * Casts rays and point queries into still scenes and checks what they report under different
 * masks, settings and lengths. Most tests share the row of boxes built by Range, and those that
 * need another shape build their own scene. The world is never stepped here, so the queries must
 * see colliders as they were just created or changed.
 */
using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

public class RaycastTests
{
    /// <summary>
    /// Layers are numbers, while a mask has one bit per layer, hence the shifts such as 1 &lt;&lt;
    /// WallLayer in the table below.
    /// </summary>
    private const int WallLayer = 1;
    private const int ZoneLayer = 2;

    /// <summary>
    /// A mask of −1 has all bits set and so admits each layer. Expected distances are near faces: 3
    /// − 0.5 = 2.5 for the zone and 5 − 0.5 = 4.5 for the wall, with ray lengths of 4 and 4.6 on
    /// either side of the latter. A null name means a miss, and the distance beside it is not
    /// checked.
    /// </summary>
    public static TheoryData<string, int, bool, bool, float, string?, float> Casts => new()
    {
        // what, mask, hit triggers, start in colliders, distance → first hit, at distance
        { "everything: the zone and the box around the origin are skipped", -1, false, false, 20f, "wall", 4.5f },
        { "triggers reported", -1, true, false, 20f, "zone", 2.5f },
        { "the box around the origin reported", -1, false, true, 20f, "start", 0f },
        { "the wall's layer only", 1 << WallLayer, true, true, 20f, "wall", 4.5f },
        { "the zone's layer only, triggers skipped", 1 << ZoneLayer, false, false, 20f, null, 0f },
        { "the zone's layer only, triggers reported", 1 << ZoneLayer, true, false, 20f, "zone", 2.5f },
        { "the wall lies beyond the ray", -1, false, false, 4f, null, 0f },
        { "the wall just within the ray", -1, false, false, 4.6f, "wall", 4.5f },
        { "no layer", 0, true, true, 20f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_ray_reports_the_first_collider_its_mask_and_the_settings_allow(string what, int mask, bool hitTriggers, bool startInColliders, float distance, string? expected, float expectedDistance)
    {
        _ = what;
        var scene = Range();
        scene.Physics.QueriesHitTriggers = hitTriggers;
        scene.Physics.QueriesStartInColliders = startInColliders;

        // The direction is deliberately not of unit length. Distances must still come out in world
        // units: the wall is reported at 4.5, not at 4.5 / 3 = 1.5.
        var hit = scene.Physics.Raycast(Vector2.Zero, new Vector2(3f, 0f), distance, mask);

        Assert.Equal(expected, hit.Collider?.SceneObject.Name);
        if (expected is null)
            return;
        Assert.Equal(expectedDistance, hit.Distance, 3);
        Assert.Equal(new Vector2(expectedDistance, 0f), hit.Point);
        // Also holds for a ray starting inside a box, where there is no entry face: the hit lies
        // at distance 0 and its normal points against the ray.
        Assert.Equal(new Vector2(-1f, 0f), hit.Normal);
    }

    [Fact]
    public void A_ray_meets_a_turned_box_on_its_slanted_face()
    {
        var scene = new PhysicsScene();
        scene.Box("diamond", new Vector2(5f, 0f), new Vector2(2f, 2f), degrees: 45f);

        var hit = scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, LayerMask.Everything);

        // Turned by 45 degrees, the box of side 2 reaches √2 from its centre, so the ray meets its
        // corner at about 3.586. Both faces at that corner have a normal X of about −0.707 and
        // differ only in the sign of Y, which is why Y is left unchecked.
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 3);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.Normal.X, 3);
    }

    [Fact]
    public void A_ray_sees_a_collider_enabled_this_frame_and_not_one_disabled()
    {
        var scene = new PhysicsScene();
        var first = scene.Box("first", new Vector2(2f, 0f), Vector2.One);
        scene.Box("second", new Vector2(4f, 0f), Vector2.One);

        Assert.Equal("first", scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, LayerMask.Everything).Collider?.SceneObject.Name);
        // No step follows, so the second ray passes only if disabling takes effect on queries at
        // once.
        first.Enabled = false;
        Assert.Equal("second", scene.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, LayerMask.Everything).Collider?.SceneObject.Name);
    }

    /// <summary>
    /// Covers a zero direction, a zero and a negative length, and a direction that is not a number.
    /// The wall lies within reach of a proper ray of length 10, so a miss here is due to the input.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 0f, -2f)]
    [InlineData(float.NaN, 0f, 10f)]
    public void A_ray_with_no_direction_or_length_hits_nothing(float x, float y, float distance)
    {
        var scene = Range();

        Assert.False(scene.Physics.Raycast(Vector2.Zero, new Vector2(x, y), distance, LayerMask.Everything).Hit);
    }

    [Fact]
    public void A_point_query_finds_every_collider_around_the_point()
    {
        var scene = Range();
        scene.Box("overlap", new Vector2(3f, 0f), new Vector2(1f, 1f));
        var found = new List<Engine.Physics2D.Collider2D>();

        scene.Physics.OverlapPoint(new Vector2(3f, 0f), LayerMask.Everything, found);
        Assert.Equal(new[] { "overlap" }, found.Select(c => c.SceneObject.Name));

        // The list belongs to the caller and is reused, so it is emptied before the second query.
        found.Clear();
        scene.Physics.QueriesHitTriggers = true;
        scene.Physics.OverlapPoint(new Vector2(3f, 0f), LayerMask.Everything, found);
        // Sorted by name, so the test does not depend on the order in which the query finds the
        // colliders.
        Assert.Equal(new[] { "overlap", "zone" }, found.Select(c => c.SceneObject.Name).Order());
    }

    /// <summary>Along +x from the origin: a box around the origin, a trigger zone at 2.5..3.5, a wall from 4.5.</summary>
    private static PhysicsScene Range()
    {
        var scene = new PhysicsScene();
        scene.Box("start", Vector2.Zero, new Vector2(1f, 1f));
        var zone = scene.Box("zone", new Vector2(3f, 0f), new Vector2(1f, 4f));
        zone.IsTrigger = true;
        // Only the zone and the wall get a layer of their own. The box at the origin keeps the
        // default one, so a mask for the wall's layer skips it even when rays may start inside
        // colliders.
        zone.SceneObject.Layer = ZoneLayer;
        var wall = scene.Box("wall", new Vector2(5f, 0f), new Vector2(1f, 4f));
        wall.SceneObject.Layer = WallLayer;
        return scene;
    }
}
