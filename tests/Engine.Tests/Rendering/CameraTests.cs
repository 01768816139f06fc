/*
 * Checks the camera's conversions between world, screen and canvas, its choice of main camera, its
 * shake and its visibility test. The view always has 9:16 proportions and shows 11.25 by 20 world
 * units, fitted into the window with bars where the proportions differ. Most tests get a world and
 * camera from CameraInWindow, which sets the viewport as a window of the given size would. Screen
 * and canvas coordinates grow upwards from the bottom left, and a screen point's z is its distance
 * in front of the camera.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Allowed error in world units or pixels, depending on what is compared.
    /// </summary>
    private const float Tolerance = 1e-3f;

    public static TheoryData<int, int> Windows => new()
    {
        { 1080, 1920 }, // the design size: no bars
        { 540, 960 },   // the default window
        { 1600, 900 },  // wide: bars left and right
        { 700, 1800 },  // tall: bars above and below
        { 333, 2000 },
        { 3840, 1000 },
    };

    /// <summary>
    /// The render system is installed before its viewport is set, because the letterboxed rectangle
    /// is stored there. The default position puts the plane z = 0 at depth 10.
    /// </summary>
    private static (World World, Camera Camera) CameraInWindow(int width, int height, Vector3? position = null)
    {
        var world = TestScenes.NewWorld();
        var system = RenderSystem.Install(world);
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position ?? new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        system.Viewport = Letterbox.Fit(width, height);
        return (world, camera);
    }

    /// <summary>
    /// The last point lies far outside the view and the third at z = 3, so the conversion must
    /// neither clamp to the view nor lose the depth. The camera is off the origin so that a
    /// forgotten offset would show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void World_to_screen_to_world_returns_the_point(int width, int height)
    {
        var (_, camera) = CameraInWindow(width, height, new Vector3(1.5f, -2f, -10f));
        foreach (var point in new[] { new Vector3(0f, 0f, 0f), new Vector3(4.2f, -7.9f, 0f), new Vector3(-5.625f, 8f, 3f), new Vector3(30f, 40f, 0f) })
        {
            var screen = camera.WorldToScreenPoint(point);
            var back = camera.ScreenToWorldPoint(screen);
            Assert.Equal(point.X, back.X, Tolerance);
            Assert.Equal(point.Y, back.Y, Tolerance);
            Assert.Equal(point.Z, back.Z, Tolerance);
        }
    }

    /// <summary>
    /// In a 1600 × 900 window the height is the limit, so the view is 900 · 9 / 16 = 506.25 wide
    /// with equal bars at both sides. In 700 × 1800 the width is the limit and the height becomes
    /// 1244.4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_window_shows_the_same_part_of_the_world_in_a_centred_9_by_16_view(int width, int height)
    {
        var (_, camera) = CameraInWindow(width, height);
        var view = camera.Viewport;

        Assert.Equal(9f / 16f, view.Width / view.Height, 1e-4f);
        Assert.True(view.Width <= width + Tolerance && view.Height <= height + Tolerance);
        Assert.True(Math.Abs(view.Width - width) < Tolerance || Math.Abs(view.Height - height) < Tolerance, "the view fills the window in one direction");
        Assert.Equal(width / 2f, view.Center.X, Tolerance);
        Assert.Equal(height / 2f, view.Center.Y, Tolerance);

        // Depth 10 from a camera at z = -10 is the plane z = 0, where the view's corners must lie
        // at half of 11.25 and half of 20 from the centre.
        var bottomLeft = camera.ScreenToWorldPoint(new Vector3(view.Min, 10f));
        var topRight = camera.ScreenToWorldPoint(new Vector3(view.Max, 10f));
        Assert.Equal(new Vector2(-5.625f, -10f), new Vector2(bottomLeft.X, bottomLeft.Y), new Vector2Tolerance());
        Assert.Equal(new Vector2(5.625f, 10f), new Vector2(topRight.X, topRight.Y), new Vector2Tolerance());
    }

    /// <summary>
    /// The canvas is 1080 × 1920 in every window and covers the view without the bars. At 540 × 960
    /// the scale is one half, so canvas (250, 1700) is screen (125, 850).
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void Canvas_points_cover_the_view_in_design_pixels(int width, int height)
    {
        var (_, camera) = CameraInWindow(width, height);
        var view = camera.Viewport;
        Assert.Equal(view.Min, camera.CanvasToScreenPoint(Vector2.Zero), new Vector2Tolerance());
        Assert.Equal(view.Max, camera.CanvasToScreenPoint(new Vector2(1080f, 1920f)), new Vector2Tolerance());
        var canvas = new Vector2(250f, 1700f);
        Assert.Equal(canvas, camera.ScreenToCanvasPoint(camera.CanvasToScreenPoint(canvas)), new Vector2Tolerance());
    }

    /// <summary>
    /// With no render system the design size stands in for the window. One unit is 1080 / 11.25 =
    /// 96 pixels, so (1, -2) lies 96 right of the centre and 192 below it, at (636, 768).
    /// </summary>
    [Fact]
    public void Without_a_window_screen_pixels_are_design_pixels()
    {
        var world = TestScenes.NewWorld();
        var obj = world.CreateObject("camera");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();

        Assert.Equal(new Vector3(540f, 960f, 10f), camera.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(new Vector3(540f + 96f, 960f - 2f * 96f, 10f), camera.WorldToScreenPoint(new Vector3(1f, -2f, 0f)));
    }

    /// <summary>
    /// The camera is off centre and the window has side bars, so both offsets must cancel out. One
    /// unit is 900 / 20 = 45 pixels, which puts (3, -4) at screen (845, 225), and the ray must
    /// start at that same x and y.
    /// </summary>
    [Fact]
    public void A_screen_ray_starts_on_the_near_plane_under_the_point_and_runs_along_z()
    {
        var (_, camera) = CameraInWindow(1600, 900, new Vector3(2f, 1f, -10f));
        var screen = camera.WorldToScreenPoint(new Vector3(3f, -4f, 0f));

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(new Vector3(3f, -4f, -10f + camera.NearClipPlane), ray.Origin, new Vector3Tolerance());
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    /// <summary>
    /// Picking and culling must stay steady during a shake, so the offset goes into RenderView
    /// while View, the transform and the conversions keep their values.
    /// </summary>
    [Fact]
    public void A_shake_moves_only_the_drawn_view()
    {
        var (world, camera) = CameraInWindow(540, 960);
        var before = camera.WorldToScreenPoint(new Vector3(1f, 1f, 0f));

        camera.Shake(0.2f, 0.5f);
        world.Step(0.05f);

        Assert.NotEqual(Vector2.Zero, camera.ShakeOffset);
        Assert.NotEqual(camera.View.Center, camera.RenderView.Center);
        Assert.Equal(before, camera.WorldToScreenPoint(new Vector3(1f, 1f, 0f)));
        Assert.Equal(new Vector3(0f, 0f, -10f), camera.Transform.Position);
        // A single point 0.025 inside the right edge at 5.625, so a frustum shifted left by more
        // than that would lose it.
        Assert.True(camera.IsVisible(new Bounds(new Vector3(5.6f, 0f, 0f), Vector3.Zero)), "the frustum stays where the camera is");

        world.Step(0.3f);
        // The world has now run for 0.65 seconds, longer than either argument given to Shake, and
        // the offset must be back at exactly zero.
        world.Step(0.3f);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
    }

    /// <summary>
    /// The tagged camera wins although it was created second. Once it is disabled the untagged one
    /// takes its place, and with that one's object inactive the answer is null.
    /// </summary>
    [Fact]
    public void The_main_camera_is_the_tagged_one_and_a_disabled_camera_is_not_found()
    {
        var world = TestScenes.NewWorld();
        RenderSystem.Install(world);
        var other = world.CreateObject("overlay").AddComponent<Camera>();
        var main = world.CreateObject("main").AddComponent<Camera>();
        main.SceneObject.Tag = Camera.MainCameraTag;

        Assert.Same(main, Camera.MainIn(world));
        main.Enabled = false;
        Assert.Same(other, Camera.MainIn(world));
        other.SceneObject.SetActive(false);
        Assert.Null(Camera.MainIn(world));
    }

    [Fact]
    public void A_world_without_a_render_system_still_finds_its_camera()
    {
        var world = TestScenes.NewWorld();
        var camera = world.CreateObject("main").AddComponent<Camera>();
        Assert.Same(camera, Camera.MainIn(world));
        // Camera.Main takes no world, so it is read inside the scope in which this world has been
        // entered.
        using (world.Enter())
            Assert.Same(camera, Camera.Main);
    }

    /// <summary>
    /// Centre and extents, where extents are half sizes. The view reaches 5.625 to the sides and 10
    /// up and down, and touching counts: 6.125 - 0.5 = 5.625 is visible, while 6.2 - 0.5 = 5.7 is
    /// not. The last two rows lie outside in depth alone.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> BoxesAgainstTheView => new()
    {
        { "inside", new Vector3(1f, 2f, 0f), new Vector3(0.5f, 0.5f, 0f), true },
        { "a point inside", new Vector3(-5f, 9.9f, 0f), Vector3.Zero, true },
        { "larger than the view", Vector3.Zero, new Vector3(50f, 50f, 1f), true },
        { "crossing the left edge", new Vector3(-5.8f, 0f, 0f), new Vector3(0.5f, 0.5f, 0f), true },
        { "crossing the right edge", new Vector3(6f, 0f, 0f), new Vector3(0.5f, 0.5f, 0f), true },
        { "crossing the bottom edge", new Vector3(0f, -10.3f, 0f), new Vector3(0.5f, 0.5f, 0f), true },
        { "crossing the top edge", new Vector3(0f, 10.4f, 0f), new Vector3(0.5f, 0.5f, 0f), true },
        { "crossing a corner", new Vector3(5.9f, 10.2f, 0f), new Vector3(0.5f, 0.5f, 0f), true },
        { "touching the right edge", new Vector3(6.125f, 0f, 0f), new Vector3(0.5f, 0.5f, 0f), true },
        { "just right of the view", new Vector3(6.2f, 0f, 0f), new Vector3(0.5f, 0.5f, 0f), false },
        { "left of the view", new Vector3(-7f, 0f, 0f), new Vector3(0.5f, 0.5f, 0f), false },
        { "below the view", new Vector3(0f, -11f, 0f), new Vector3(0.5f, 0.5f, 0f), false },
        { "above the view", new Vector3(0f, 10.6f, 0f), new Vector3(0.5f, 0.5f, 0f), false },
        { "beyond the top right corner", new Vector3(6.3f, 10.7f, 0f), new Vector3(0.5f, 0.5f, 0f), false },
        { "behind the camera", new Vector3(0f, 0f, -20f), new Vector3(0.5f, 0.5f, 0.5f), false },
        { "beyond the far plane", new Vector3(0f, 0f, 1200f), new Vector3(0.5f, 0.5f, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(BoxesAgainstTheView))]
    public void The_frustum_keeps_boxes_that_reach_into_the_view(string box, Vector3 center, Vector3 extents, bool visible)
    {
        var (_, camera) = CameraInWindow(1600, 900);
        // The label is passed as the failure message, so a failing row names its case.
        Assert.True(visible == camera.IsVisible(new Bounds(center, extents)), box);
    }

    /// <summary>
    /// With the camera at x = 20 the view spans 14.375 to 25.625, so the box around the origin is
    /// out and the one around x = 15 crosses the left edge.
    /// </summary>
    [Fact]
    public void The_frustum_follows_the_camera()
    {
        var (_, camera) = CameraInWindow(540, 960, new Vector3(20f, 0f, -10f));
        Assert.False(camera.IsVisible(new Bounds(Vector3.Zero, new Vector3(1f))));
        Assert.True(camera.IsVisible(new Bounds(new Vector3(15f, 0f, 0f), new Vector3(1f))));
    }
}
