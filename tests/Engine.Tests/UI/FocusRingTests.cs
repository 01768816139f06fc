/*
 * Checks the focus ring: when it shows, where it lies, how it moves between buttons and how its
 * opacity follows the button. xUnit builds a new instance per test, so each one starts with its
 * own world, in which one frame has already run. Keys go in through Tap and the pointer through
 * the fixture, and a frame must run before the ring reflects either. The tests then read the
 * ring's own properties or search a freshly built draw list for its line.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class FocusRingTests
{
    private readonly UiFixture ui = new();
    private readonly KeyInput keys;
    private readonly RenderSystem render;
    private readonly FocusRing ring;
    private readonly Button left;
    private readonly Button right;

    // A panel over the whole view with two pill buttons side by side, the left one focused when it opens, and the
    // ring. Any key (here Shift, which moves nothing) shows the focus.
    public FocusRingTests()
    {
        keys = KeyInput.Install(ui.World);
        FocusNavigation.Install(ui.World);
        render = RenderSystem.Install(ui.World);
        var panel = ui.Element("Panel", ui.Root("PanelRoot"), Vector2.Zero, new Vector2(1080, 1920));
        panel.AddComponent<Image>();
        left = ui.Button("Left", panel, new Vector2(100, 900), new Vector2(300, 120));
        right = ui.Button("Right", panel, new Vector2(600, 900), new Vector2(300, 120));
        ring = ui.World.CreateObject("Ring").AddComponent<FocusRing>();
        Frames(1);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            ui.World.Step(1f / 60f);
    }

    /// <summary>
    /// Press and release both land before the single frame, so the systems must catch a tap that is
    /// already over when they step.
    /// </summary>
    private void Tap(Key key)
    {
        keys.Press(key);
        keys.Release(key);
        Frames(1);
    }

    /// <summary>
    /// The button's rect grown by Gap on all four sides: the origin moves back by one gap, so width
    /// and height grow by two.
    /// </summary>
    private Rect Around(Button button)
    {
        var rect = RectTransform.On(button.SceneObject).Rect;
        return new Rect(rect.X - ring.Gap, rect.Y - ring.Gap, rect.Width + 2f * ring.Gap, rect.Height + 2f * ring.Gap);
    }

    /// <summary>The ring's line in this frame's draw list, or null.</summary>
    private Vector2[]? DrawnRing()
    {
        render.Build();
        foreach (var command in render.DrawList.Commands)
        {
            // The panel and buttons here have no sprite and draw as rounded rects, which leaves
            // the ring as the source of a Line command.
            if (command.Kind == DrawCommandKind.Line)
                return render.DrawList.PointsOf(command).ToArray();
        }
        return null;
    }

    [Fact]
    public void The_ring_shows_only_while_the_keys_are_in_use_and_lies_round_the_focused_button()
    {
        Assert.Null(DrawnRing());

        Tap(Key.LeftShift);

        Assert.Same(left, ring.Ringed);
        Assert.Equal(Around(left), ring.Shown);
        var line = DrawnRing()!;
        // The outline is a closed loop: its last point repeats its first.
        Assert.Equal(line[0], line[^1]);
        var bounds = Rect.FromMinMax(line.Aggregate(Vector2.Min), line.Aggregate(Vector2.Max));
        Assert.Equal(Around(left).Min.X, bounds.Min.X, 2);
        Assert.Equal(Around(left).Max.Y, bounds.Max.Y, 2);

        // A press of the pointer is the mouse in use again: the ring goes.
        ui.Input.Press(new Vector2(50, 50));
        Frames(1);
        Assert.Null(ring.Ringed);
        Assert.Null(DrawnRing());
    }

    [Fact]
    public void The_ring_glides_to_the_next_button_and_arrives_within_its_glide()
    {
        Tap(Key.LeftShift);

        Tap(Key.Right);

        Assert.Same(right, ring.Ringed);
        // One frame into the glide the centre must have left 250 (100 + 150) without having
        // reached 750 (600 + 150).
        Assert.InRange(ring.Shown.Center.X, Around(left).Center.X + 1f, Around(right).Center.X - 1f);
        // Rounded up to whole frames, so the glide has run its full time before the exact
        // comparison.
        Frames((int)MathF.Ceiling(ring.GlideSeconds * 60f));
        Assert.Equal(Around(right), ring.Shown);
    }

    [Fact]
    public void The_ring_fades_with_the_buttons_picture()
    {
        Tap(Key.LeftShift);
        left.GetComponent<Image>()!.Color = new Engine.Rendering.Color(1f, 1f, 1f, 0.25f);
        Frames(1);

        render.Build();
        var line = render.DrawList.Commands.ToArray().Single(command => command.Kind == DrawCommandKind.Line);
        // The two alphas multiply: a quarter-opaque picture leaves a quarter of the ring's own
        // alpha.
        Assert.Equal(0.25f * ring.Color.A, line.Color.A, 3);
    }
}
