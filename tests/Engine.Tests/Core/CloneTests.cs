/*
 * Checks how World.Clone copies component fields. References to objects in the copied tree are
 * redirected to their copies, references to anything else stay as they are, and lists are filled
 * anew rather than shared. Linked has a field for each of these cases, and Unprepared covers the
 * list that cloning refuses.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class CloneTests
{
    private sealed class Linked : Component
    {
        public SceneObject? Inside;
        public Transform? InsideTransform;
        public Linked? Sibling;
        public SceneObject? Outside;
        public List<SceneObject> Many = new();
        public SceneObject?[] Slots = [];
        public Engine.Animation.AnimationCurve? Curve;
        public float Power;
        /// <summary>
        /// Private, so it is the Authored mark that lets cloning carry the value over.
        /// </summary>
        [Authored] private int secret;

        public int Secret
        {
            get => secret;
            set => secret = value;
        }
    }

    /// <summary>Gets its list only from whoever uses it, not from its constructor.</summary>
    private sealed class Unprepared : Component
    {
        public List<int>? Numbers;
    }

    [Fact]
    public void A_list_that_a_fresh_component_has_no_place_for_is_refused_by_name_not_made_by_reflection()
    {
        var world = TestScenes.NewWorld();
        var template = world.CreateObject("template");
        // The list is assigned after construction, so the fresh component made for the clone still
        // has null there and offers nothing to fill.
        template.AddComponent<Unprepared>().Numbers = [1, 2];

        var error = Assert.Throws<InvalidOperationException>(() => world.Clone(template, Vector3.Zero, Quaternion.Identity));

        // The message names type and field, which points the reader to the initializer that is
        // missing.
        Assert.Contains("Unprepared.Numbers", error.Message);
    }

    [Fact]
    public void References_inside_the_clone_point_into_the_clone_and_outside_ones_keep_their_target()
    {
        var world = TestScenes.NewWorld();
        var outside = world.CreateObject("outside");
        var template = world.CreateObject("template");
        var child = world.CreateObject("child");
        // Parenting comes before cloning because it is what makes child part of the copied tree;
        // outside stays unparented and so is not copied.
        child.Transform.SetParent(template.Transform);
        var root = template.AddComponent<Linked>();
        var other = child.AddComponent<Linked>();
        root.Inside = child;
        root.InsideTransform = child.Transform;
        root.Sibling = other;
        root.Outside = outside;
        root.Many.Add(child);
        root.Many.Add(outside);
        root.Power = 2.5f;
        root.Secret = 7;
        // The null slot checks that an empty entry keeps its place in the array: the copy is again
        // two long.
        root.Slots = [child, null];
        root.Curve = new Engine.Animation.AnimationCurve();

        var clone = world.Clone(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copy = clone.GetComponent<Linked>()!;
        var clonedChild = clone.Transform.GetChild(0).SceneObject;

        Assert.NotSame(root, copy);
        Assert.Same(clonedChild, copy.Inside);
        Assert.Same(clonedChild.Transform, copy.InsideTransform);
        Assert.Same(clonedChild.GetComponent<Linked>(), copy.Sibling);
        Assert.Same(outside, copy.Outside);
        Assert.Equal(new object[] { clonedChild, outside }, copy.Many);
        // With a shared list, redirecting child to its copy would also have changed the template's
        // own entries.
        Assert.NotSame(root.Many, copy.Many);
        Assert.Equal(2.5f, copy.Power);
        Assert.Equal(7, copy.Secret);
        Assert.Equal(new[] { clonedChild, null }, copy.Slots);
        // The curve is neither a scene object nor a component, and the clone refers to the same
        // instance.
        Assert.Same(root.Curve, copy.Curve);
        // The position passed to Clone places the new root, not the template.
        Assert.Equal(new Vector3(5, 0, 0), clone.Transform.Position);
    }
}
