/*
 * Checks the shape in which a rope is drawn: two points when taut, a sagging curve when slack,
 * nothing when untied. Each test hangs a ball from a fixed anchor, steps the physics and compares
 * the drawn points with the ends the rope connection reports.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Services;
using Engine.Tests.Physics2D;

namespace Engine.Tests.Rendering;

public class RopeRendererTests
{
    private static (PhysicsScene Scene, RopeConnection Rope, RopeRenderer Renderer) HangingBall(float ropeLength)
    {
        var scene = new PhysicsScene();
        var ball = scene.Ball("ball", new Vector2(1f, 3f));
        var rope = ball.SceneObject.AddComponent<RopeConnection>();
        // The anchor is about 2.24 units from the ball's centre at (1, 3), so a rope length of 2
        // starts taut and one of 6 starts with plenty of slack.
        rope.ConnectedAnchor = new Vector2(0f, 5f);
        rope.MaxLength = ropeLength;
        var renderer = ball.SceneObject.AddComponent<RopeRenderer>();
        return (scene, rope, renderer);
    }

    private static Vector2[] Drawn(RopeRenderer renderer)
    {
        var list = new DrawList();
        renderer.Submit(list);
        return list.Count == 0 ? [] : list.PointsOf(list.Commands[0]).ToArray();
    }

    [Fact]
    public void A_taut_rope_is_a_straight_line_between_its_ends()
    {
        var (scene, rope, renderer) = HangingBall(2f);
        scene.Steps(150);

        var points = Drawn(renderer);

        Assert.True(rope.TryGetEnds(out var start, out var end));
        Assert.Equal(new[] { start, end }, points);
    }

    [Fact]
    public void A_slack_rope_hangs_below_the_line_between_its_ends_and_its_bounds_hold_the_curve()
    {
        var (scene, rope, renderer) = HangingBall(6f);
        // A single step keeps the ball near its start; a longer fall would use up the slack.
        scene.Steps(1);

        var points = Drawn(renderer);

        Assert.True(rope.TryGetEnds(out var start, out var end));
        Assert.Equal(start, points[0]);
        Assert.Equal(end, points[^1]);
        var middle = points[points.Length / 2];
        Assert.True(middle.Y < (start.Y + end.Y) / 2f - 0.5f, $"the middle hangs low: {middle}");
        // Bounds taken from the two ends alone would miss the sag, so the lowest edge must reach
        // down to the curve's middle.
        Assert.True(renderer.Bounds.Min.Y <= middle.Y);
    }

    [Fact]
    public void A_rope_that_is_not_tied_is_not_drawn()
    {
        var (scene, rope, renderer) = HangingBall(2f);
        scene.Steps(1);
        rope.Enabled = false;
        Assert.Empty(Drawn(renderer));
    }
}
