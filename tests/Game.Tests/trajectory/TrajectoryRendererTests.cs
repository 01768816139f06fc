/*
 * Lays out dotted flight paths with a TrajectoryRenderer in a small world and checks pellet
 * counts, positions, opacities and fades. OnInitialVelocityUpdate places a pellet per TimeStep
 * until the path length reaches LineOfSight, drawing on a pool and returning the surplus to it.
 * Each pellet has a saved opacity from the layout and a current alpha on its sprite, and Show and
 * Hide move the alpha while the saved value stays. Timed fades advance only as the world steps, so
 * tests call world.Step between showing and checking.
 */
using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Rendering;
using Quenby;

namespace Game.Tests.trajectory;

public class TrajectoryRendererTests
{
    private readonly World world;
    private readonly SceneObject launcher;

    public TrajectoryRendererTests()
    {
        world = new World();
        world.Scenes.CreateEmpty("trajectory test");
        launcher = world.CreateObject("launcher");
        // Away from the origin, so that a path laid out from the world's origin instead of the
        // launcher would be noticed.
        launcher.Transform.Position = new Vector3(1, 2, 0);
    }

    private TrajectoryRenderer Create() => Physicsga.CreateTrajectoryRenderer(launcher.Transform);

    private static float Alpha(SceneObject pellet) => pellet.GetComponent<SpriteRenderer>()!.Color.A;

    /// <summary>A short path shown long enough for its 0.25 s fade-in to have run its course.</summary>
    private TrajectoryRenderer ShownPath()
    {
        // Pellets stand 2 x 0.5 = 1 unit apart, and 30 steps of 0.02 s give 0.6 s. The fade adds
        // 0.02 / 0.25 = 0.08 a step and stops after 12 steps, at 0.96, since a thirteenth would
        // pass 0.25 s.
        var renderer = Create();
        renderer.TimeStep = 0.5f;
        renderer.OnInitialVelocityUpdate(new Vector2(2, 0));
        renderer.Show();
        for (var i = 0; i < 30; i++)
            world.Step(0.02f);
        return renderer;
    }

    [Fact]
    public void A_fresh_renderer_sits_at_its_parent_with_its_defaults_and_five_pooled_pellets()
    {
        var renderer = Create();
        Assert.Equal("TrajectoryRenderer", renderer.SceneObject.Name);
        Assert.Same(launcher.Transform, renderer.Transform.Parent);
        Assert.Equal(launcher.Transform.Position, renderer.Transform.Position);
        Assert.Equal(5, renderer.PooledPellets.Count);
        Assert.All(renderer.PooledPellets, p => Assert.False(p.ActiveSelf));
        Assert.False(renderer.IsVisible);
        Assert.Equal(10f, renderer.LineOfSight);
        Assert.Equal(0.25f, renderer.FadeInTime);
        Assert.Equal(TrajectoryRenderer.FadeType.None, renderer.LineOfSightFadeType);
    }

    /// <summary>
    /// The fall after i steps is 5 x (0.1i)², so the lengths are 0, 0.05, 0.2, 0.45 and 0.8, and
    /// the sixth, 1.25, is past the line of sight of 1. Five pellets stay, and the pool, which
    /// began with five, has grown by one that is left inactive.
    /// </summary>
    [Fact]
    public void A_dropped_path_keeps_the_pellets_whose_path_length_stays_below_the_line_of_sight()
    {
        var renderer = Create();
        renderer.Gravity = new Vector2(0, -10);
        renderer.TimeStep = 0.1f;
        renderer.LineOfSight = 1f;

        renderer.OnInitialVelocityUpdate(Vector2.Zero);

        Assert.Equal(5, renderer.ActivePellets.Count);
        for (var i = 0; i < 5; i++)
        {
            var expected = new Vector3(1, 2 - 5f * (0.1f * i) * (0.1f * i), 0);
            Assert.True(Vector3.Distance(expected, renderer.ActivePellets[i].Transform.Position) < 1e-4f, $"pellet {i}");
        }
        var pooled = Assert.Single(renderer.PooledPellets);
        Assert.False(pooled.ActiveSelf);
    }

    /// <summary>
    /// A pellet needs a length strictly below the line of sight, and even the first one, at length
    /// 0, is not below 0.
    /// </summary>
    [Fact]
    public void A_line_of_sight_of_zero_shows_no_pellet()
    {
        var renderer = Create();
        renderer.LineOfSight = 0f;
        renderer.OnInitialVelocityUpdate(new Vector2(3, 3));
        Assert.Empty(renderer.ActivePellets);
    }

    /// <summary>
    /// With the default line of sight of 10, pellets 1 unit apart have lengths 0 to 9, which makes
    /// ten, and pellets 2 apart have 0, 2, 4, 6 and 8, which makes five. At zero velocity the
    /// length stays 0, and only MaxPellets ends the layout.
    /// </summary>
    [Fact]
    public void A_shorter_path_returns_its_surplus_to_the_pool_and_a_path_that_never_ends_stops_at_the_cap()
    {
        var renderer = Create();
        renderer.TimeStep = 0.1f;
        renderer.OnInitialVelocityUpdate(new Vector2(10, 0));
        Assert.Equal(10, renderer.ActivePellets.Count);

        renderer.OnInitialVelocityUpdate(new Vector2(20, 0));
        Assert.Equal(5, renderer.ActivePellets.Count);
        Assert.All(renderer.PooledPellets, p => Assert.False(p.ActiveSelf));

        renderer.OnInitialVelocityUpdate(Vector2.Zero);
        Assert.Equal(TrajectoryRenderer.MaxPellets, renderer.ActivePellets.Count);
    }

    /// <summary>
    /// Pellets are 2 units apart on a line of 10, and each takes 1 - d / 10, where d is the length
    /// at the pellet before it. The second therefore still has 1, the third 1 - 2/10 = 0.8 and the
    /// fourth 1 - 4/10 = 0.6.
    /// </summary>
    [Fact]
    public void A_linear_fade_along_the_path_uses_the_distance_before_each_pellet()
    {
        var renderer = Create();
        renderer.LineOfSightFadeType = TrajectoryRenderer.FadeType.Linear;
        renderer.TimeStep = 1f;
        renderer.OnInitialVelocityUpdate(new Vector2(2, 0));

        Assert.Equal(1f, renderer.SavedOpacity(renderer.ActivePellets[0]));
        Assert.Equal(1f, renderer.SavedOpacity(renderer.ActivePellets[1]));
        Assert.Equal(0.8f, renderer.SavedOpacity(renderer.ActivePellets[2]), 5);
        Assert.Equal(0.6f, renderer.SavedOpacity(renderer.ActivePellets[3]), 5);
    }

    [Fact]
    public void A_new_sprite_reaches_every_pellet_including_pooled_ones()
    {
        var renderer = Create();
        renderer.TimeStep = 0.1f;
        // Pellets 3 units apart fill the line of 10 with four, at 0, 3, 6 and 9, so at least one
        // stays pooled for the check below.
        renderer.OnInitialVelocityUpdate(new Vector2(30, 0));
        var dot = new Sprite("dot", 16, 16);
        renderer.Sprite = dot;
        Assert.NotEmpty(renderer.PooledPellets);
        Assert.All(renderer.ActivePellets.Concat(renderer.PooledPellets), p => Assert.Same(dot, p.GetComponent<SpriteRenderer>()!.Sprite));
    }

    [Fact]
    public void Opacity_is_clamped_and_changes_no_pellet_while_hidden()
    {
        var renderer = Create();
        renderer.TimeStep = 0.5f;
        renderer.OnInitialVelocityUpdate(new Vector2(2, 0));
        var pellet = renderer.ActivePellets[1];
        var alphaBefore = Alpha(pellet);

        renderer.Opacity = 1.5f;
        Assert.Equal(1f, renderer.Opacity);
        renderer.Opacity = 0.3f;
        Assert.Equal(alphaBefore, Alpha(pellet));

        // Without a fade-in, Show leaves no fade running that could overwrite the alpha set next.
        renderer.FadeInType = TrajectoryRenderer.FadeType.None;
        renderer.Show();
        renderer.Opacity = 0.5f;
        Assert.Equal(0.5f, Alpha(pellet));
        // Opacity acts on the alpha alone; the saved opacity stays as the layout made it.
        Assert.Equal(1f, renderer.SavedOpacity(pellet));
    }

    [Fact]
    public void Hiding_with_no_fade_time_clears_every_alpha_during_the_call()
    {
        var renderer = Create();
        renderer.FadeInTime = 0f;
        renderer.FadeOutTime = 0f;
        renderer.TimeStep = 0.5f;
        renderer.OnInitialVelocityUpdate(new Vector2(2, 0));
        renderer.Show();
        world.Step(1f / 60f);

        // No world step follows, so the alphas must be cleared within Hide itself.
        renderer.Hide();
        Assert.All(renderer.ActivePellets.Concat(renderer.PooledPellets), p => Assert.Equal(0f, Alpha(p)));
    }

    [Fact]
    public void A_timed_fade_out_scales_the_saved_opacities_each_physics_step_and_ends_short_of_zero()
    {
        var renderer = ShownPath();
        var pellet = renderer.ActivePellets[0];
        Assert.Equal(0.96f, Alpha(pellet), 4);
        // Laying out the path again while it is visible lifts the alpha from 0.96 to the saved 1,
        // which gives the fade-out a round starting value.
        renderer.OnInitialVelocityUpdate(new Vector2(2, 0));

        renderer.Hide();
        Assert.Equal(1f, Alpha(pellet), 4);
        world.Step(0.02f);
        Assert.Equal(1f - 0.02f / 0.25f, Alpha(pellet), 4);
        for (var i = 0; i < 30; i++)
            world.Step(0.02f);
        // Each step takes 0.08 off, and the twelfth leaves 1 - 0.96 = 0.04. A thirteenth would
        // pass 0.25 s, so the fade stops there.
        Assert.Equal(0.04f, Alpha(pellet), 3);
    }

    [Fact]
    public void Laying_out_a_steady_path_every_frame_allocates_nothing()
    {
        var renderer = Create();
        renderer.Gravity = new Vector2(0, -9.81f);
        renderer.TimeStep = 0.05f;
        renderer.LineOfSight = 30f;
        renderer.LineOfSightFadeType = TrajectoryRenderer.FadeType.Linear;
        // These rounds grow the pool to the size the path needs, so that creating pellets is not
        // counted below.
        for (var i = 0; i < 10; i++)
            renderer.OnInitialVelocityUpdate(new Vector2(8, 8));

        var allocated = Game.Tests.SteadyState.LeastAllocated(5, () =>
        {
            // The vertical speed alternates between 8 and 8.01, so that successive layouts differ
            // while the path keeps nearly the same length.
            for (var i = 0; i < 200; i++)
                renderer.OnInitialVelocityUpdate(new Vector2(8, 8 + (i % 2) * 0.01f));
        });
        Assert.Equal(0, allocated);
    }

    public static TheoryData<string> Durations => ["FadeInTime", "FadeOutTime", "LineOfSight", "TimeStep"];

    [Theory]
    [MemberData(nameof(Durations))]
    public void A_negative_or_not_a_number_duration_or_distance_becomes_zero(string property)
    {
        var renderer = Create();
        // The properties are set by name through reflection, so renaming one means changing
        // Durations too.
        var setter = typeof(TrajectoryRenderer).GetProperty(property)!;
        foreach (var value in new[] { float.NaN, -1f })
        {
            // Starting from 5 proves that the zero comes from the rejected value and was not there
            // before.
            setter.SetValue(renderer, 5f);
            setter.SetValue(renderer, value);
            // The value stands on both sides only so that a failure shows which one it was; NaN
            // equals itself here, as tuples compare with Equals.
            Assert.Equal((value, 0f), (value, (float)setter.GetValue(renderer)!));
        }
    }

    /// <summary>Measured along one axis, a step against it counts backwards, so a path that runs that way never reaches the line of sight.</summary>
    [Theory]
    [InlineData(TrajectoryRenderer.DistanceMeasure.Horizontal, 2f, 0f, 2)]
    [InlineData(TrajectoryRenderer.DistanceMeasure.Horizontal, -2f, 0f, TrajectoryRenderer.MaxPellets)]
    [InlineData(TrajectoryRenderer.DistanceMeasure.Vertical, 0f, 2f, 2)]
    [InlineData(TrajectoryRenderer.DistanceMeasure.Vertical, 0f, -2f, TrajectoryRenderer.MaxPellets)]
    public void Horizontal_and_vertical_steps_keep_their_sign(TrajectoryRenderer.DistanceMeasure measure, float x, float y, int pellets)
    {
        var renderer = Create();
        renderer.LineOfSightConstraint = measure;
        // Steps of 2 against a line of sight of 3 keep the lengths 0 and 2. In the opposite
        // direction they run 0, -2, -4 and so on, until the cap.
        renderer.TimeStep = 1f;
        renderer.LineOfSight = 3f;

        renderer.OnInitialVelocityUpdate(new Vector2(x, y));

        Assert.Equal(pellets, renderer.ActivePellets.Count);
    }

    [Fact]
    public void The_linear_fade_along_the_path_does_not_scale_by_the_opacity()
    {
        var renderer = Create();
        renderer.Opacity = 0.5f;
        renderer.LineOfSightFadeType = TrajectoryRenderer.FadeType.Linear;
        renderer.TimeStep = 1f;

        renderer.OnInitialVelocityUpdate(new Vector2(2, 0));

        // Scaled by the opacity of 0.5 it would be 0.4.
        Assert.Equal(0.8f, renderer.SavedOpacity(renderer.ActivePellets[2]), 5);
    }

    /// <summary>An untimed fade-in gives each pellet its own saved opacity back, not full opacity nor the renderer's.</summary>
    [Theory]
    [InlineData(TrajectoryRenderer.FadeType.None, 0.25f)]
    [InlineData(TrajectoryRenderer.FadeType.Linear, 0f)]
    public void An_untimed_fade_in_restores_the_saved_opacities(TrajectoryRenderer.FadeType type, float time)
    {
        // Both cases are untimed: None ignores its 0.25 s, and Linear has no time to run. The
        // saved opacities are 1, 1, 0.8 and 0.6, so a fade to full opacity or to the renderer's
        // 0.5 would show.
        var renderer = Create();
        renderer.FadeInType = type;
        renderer.FadeInTime = time;
        renderer.Opacity = 0.5f;
        renderer.LineOfSightFadeType = TrajectoryRenderer.FadeType.Linear;
        renderer.TimeStep = 1f;
        renderer.OnInitialVelocityUpdate(new Vector2(2, 0));

        renderer.Show();
        world.Step(0.02f);

        Assert.Equal([1f, 1f, 0.8f, 0.6f], renderer.ActivePellets.Take(4).Select(p => MathF.Round(Alpha(p), 5)));
    }

    [Fact]
    public void Showing_during_a_fade_out_cancels_it_and_fades_back_in()
    {
        var renderer = ShownPath();
        var pellet = renderer.ActivePellets[0];

        renderer.Hide();
        for (var i = 0; i < 5; i++)
            world.Step(0.02f);
        renderer.Show();
        var alphas = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            world.Step(0.02f);
            alphas.Add(Alpha(pellet));
        }

        // Alphas equal to their own sorted order never fall, as they would if the fade-out were
        // still running beside the fade-in.
        Assert.Equal(alphas.Order(), alphas);
        Assert.Equal(0.96f, alphas[^1], 4);
    }
}
