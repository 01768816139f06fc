/*
 * Checks that a line's points are taken as world positions or as offsets from its object, both in
 * the drawn command and in the bounds.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public class LineRendererTests
{
    [Theory]
    [InlineData(true, 1f, 2f)]
    [InlineData(false, 11f, 2f)]
    public void Points_are_drawn_in_world_space_or_from_the_object(bool worldSpace, float expectedX, float expectedY)
    {
        var world = TestScenes.NewWorld();
        var line = world.CreateObject("rope").AddComponent<LineRenderer>();
        line.Transform.Position = new Vector3(10f, 0f, 0f);
        line.UseWorldSpace = worldSpace;
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 0f)]);
        var list = new DrawList();

        line.Submit(list);

        var points = list.PointsOf(list.Commands[0]);
        Assert.Equal(new Vector2(expectedX, expectedY), points[1]);
        // Bounds reach half the line's width beyond the outermost point, so that half is taken off
        // before comparing. With the object at x = 10, the point at x = 1 is expected at 1 or 11.
        Assert.Equal(expectedX, line.Bounds.Max.X - line.Width / 2f, 1e-4f);
    }
}
