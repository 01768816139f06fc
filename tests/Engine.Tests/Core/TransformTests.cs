/*
 * Checks the arithmetic of parent and child transforms: what stays fixed when the parent changes,
 * which way rotations turn, and that cycles are refused. Positions and directions are compared
 * within a small distance because they pass through float rotations.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class TransformTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        var world = TestScenes.NewWorld();
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(3, 4, 0);
        parent.Rotation = Rotation.Euler(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = world.CreateObject("child").Transform;
        child.Position = new Vector3(1, 1, 0);
        child.Rotation = Rotation.Euler(0, 0, 30);

        // Keeps the world placement by recomputing the local one. The child lies (-2, -3) from the
        // parent; turned back by 90 degrees that is (-3, 2), and halved for the scale it gives a
        // local position of (-1.5, 1), with a local turn of -60 degrees and a local scale of 0.5
        // in x and y.
        child.SetParent(parent);
        AssertNear(new Vector3(1, 1, 0), child.Position);
        Assert.True(Rotation.ApproximatelyEqual(Rotation.Euler(0, 0, 30), child.Rotation));
        AssertNear(new Vector3(1, 1, 1), child.LossyScale);

        child.SetParent(null);
        AssertNear(new Vector3(1, 1, 0), child.Position);
        Assert.True(Rotation.ApproximatelyEqual(Rotation.Euler(0, 0, 30), child.Rotation));
    }

    [Fact]
    public void A_child_follows_its_parent_and_rotations_about_z_turn_up_to_the_left()
    {
        var world = TestScenes.NewWorld();
        var parent = world.CreateObject("parent").Transform;
        var child = world.CreateObject("child").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(0, 2, 0);

        // A positive angle about z turns counter-clockwise, so the local offset (0, 2, 0) ends up
        // at (-2, 0, 0) in the world.
        parent.Rotation = Rotation.Euler(0, 0, 90);
        AssertNear(new Vector3(-2, 0, 0), child.Position);
        AssertNear(new Vector3(-1, 0, 0), child.Up);
        AssertNear(new Vector3(0, 1, 0), child.Right);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var world = TestScenes.NewWorld();
        var a = world.CreateObject("a").Transform;
        var b = world.CreateObject("b").Transform;
        b.SetParent(a);
        // b is already a child of a, so accepting this would close a loop in which neither has a
        // root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
