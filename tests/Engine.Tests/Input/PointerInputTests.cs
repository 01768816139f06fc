/*
 * Tests how PointerInput turns presses, moves and releases into gestures and which object receives
 * them. Most tests build a Fixture, lay out screen regions with handlers, run a PointerScript and
 * compare the shared journal with the expected gestures. Input is only reported between frames;
 * the gestures reach the handlers when the world steps, so a script without a final "f" leaves its
 * last actions undelivered. Other tests feed the input through Track or a ScriptedPointer, and the
 * last one checks that gestures do not allocate.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Input;

public class PointerInputTests
{
    /// <summary>
    /// A world with pointer input whose only hit tester is a list of regions, so the tests need
    /// neither camera nor colliders. One journal is shared by the handlers made here, which keeps
    /// the order of gestures across objects.
    /// </summary>
    private sealed class Fixture
    {
        public readonly World World = TestScenes.NewWorld();
        public readonly PointerInput Input;
        public readonly RegionHitTester Regions = new();
        public readonly List<string> Journal = new();

        public Fixture()
        {
            Input = World.AddSystem(new PointerInput(World));
            Input.AddHitTester(Regions);
        }

        /// <summary>
        /// Creates an object that covers a region and writes into the shared journal under its
        /// name. Where regions overlap, the one added first is on top, so the order of these calls
        /// matters.
        /// </summary>
        public GestureJournal Handler(string name, float minX, float minY, float maxX, float maxY)
        {
            var obj = World.CreateObject(name);
            var handler = obj.AddComponent<GestureJournal>();
            handler.Entries = Journal;
            handler.Label = name;
            Regions.Add(obj, minX, minY, maxX, maxY);
            return handler;
        }

        public void Run(string script) => PointerScript.Run(World, Input, script);
    }

    // The target covers 0..300 on both axes; "other" sits at 800..1000 and must never hear of these gestures.
    [Theory]
    [InlineData("tap within one frame", "p 100 100; r; f", "down up click")]
    [InlineData("tap across frames", "p 100 100; f; f; r; f", "down up click")]
    [InlineData("a move below the threshold stays a tap", "p 100 100; f; m 115 110; f; r; f", "down up click")]
    [InlineData("drag over frames; the click of its release comes before the drag end",
        "p 100 100; f; m 150 100; f; m 200 100; f; r; f", "down begin drag drag up click end")]
    [InlineData("press, drag and release in one frame", "p 100 100; m 200 100; r; f", "down begin drag up click end")]
    [InlineData("several moves within a frame make one drag move", "p 100 100; f; m 150 100; m 160 100; m 170 100; f; r; f",
        "down begin drag up click end")]
    [InlineData("frames without movement deliver no drag move", "p 100 100; f; m 200 100; f; f; f; r; f", "down begin drag up click end")]
    [InlineData("a drag that leaves the target keeps delivering to it", "p 100 100; f; m 500 500; f; m 900 900; f; r; f",
        "down begin drag drag up click end")]
    [InlineData("coming back within the threshold does not undo a drag", "p 100 100; f; m 200 100; f; m 101 100; f; r; f",
        "down begin drag drag up click end")]
    [InlineData("a press that hits nothing delivers nothing", "p 500 500; f; m 100 100; f; r; f", "")]
    [InlineData("a release without a press delivers nothing", "m 100 100; r; f", "")]
    [InlineData("two taps", "p 100 100; r; f; p 120 100; f; r; f", "down up click down up click")]
    [InlineData("two taps within one frame", "p 100 100; r; p 120 100; r; f", "down up click down up click")]
    [InlineData("press, release and press within one frame are a tap and a press", "p 100 100; r; p 120 100; f", "down up click down")]
    public void Gesture_sequences(string description, string script, string expected)
    {
        var fixture = new Fixture();
        fixture.Handler("target", 0, 0, 300, 300);
        fixture.Handler("other", 800, 800, 1000, 1000);

        fixture.Run(script);

        // The expected gestures get the prefix "target.", so a single entry from "other" breaks
        // the comparison. An empty expectation becomes an empty sequence and demands an empty
        // journal.
        var prefixed = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(g => $"target.{g}");
        Assert.True(prefixed.SequenceEqual(fixture.Journal), $"{description}: got [{string.Join(" ", fixture.Journal)}]");
    }

    /// <summary>
    /// The threshold is 24 design pixels, and reaching it exactly already starts a drag. The rows
    /// fit a design frame of 1080 by 1920: a window of 540 by 960 shows it at half size, so 12
    /// screen pixels are enough, and one of 1600 by 900 is limited by its height, 900 / 1920 =
    /// 0.46875, which gives 24 * 0.46875 = 11.25.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 23f, false)]
    [InlineData(0, 0, 24f, true)]
    [InlineData(540, 960, 11.9f, false)]
    [InlineData(540, 960, 12f, true)]
    [InlineData(1600, 900, 11.2f, false)]
    [InlineData(1600, 900, 11.25f, true)]
    public void The_drag_threshold_is_measured_in_design_pixels(int windowWidth, int windowHeight, float moveScreenPixels, bool drags)
    {
        var fixture = new Fixture();
        fixture.Handler("target", 0, 0, 300, 300);
        // A width of 0 stands for a world without a render system, where screen pixels count as
        // design pixels.
        if (windowWidth > 0)
            RenderSystem.Install(fixture.World).Viewport = Letterbox.Fit(windowWidth, windowHeight);

        fixture.Run($"p 100 100; f; m {100 + moveScreenPixels} 100; f");

        Assert.Equal(drags, fixture.Journal.Contains("target.begin"));
    }

    [Fact]
    public void Drag_moves_carry_the_pointer_positions_and_their_deltas_add_up_to_the_whole_movement()
    {
        var fixture = new Fixture();
        var target = fixture.Handler("target", 0, 0, 300, 300);

        // The first move is about 31.6 pixels long, past the threshold of 24, so each of the three
        // moves delivers a drag in its own frame.
        fixture.Run("p 100 100; f; m 130 110; f; m 180 150; f; m 170 250; f; r; f");

        // The index links an event to its journal entry. This works because "target" is the only
        // handler writing into the journal.
        var drags = target.Events.Where((_, i) => target.Entries[i] == "target.drag").ToList();
        Assert.Equal(new[] { new Vector2(130, 110), new Vector2(180, 150), new Vector2(170, 250) }, drags.Select(d => d.Position));
        Assert.All(target.Events, e => Assert.Equal(new Vector2(100, 100), e.PressPosition));
        // The deltas are (30, 10), (50, 40) and (-10, 100). The first counts from the press
        // position, so the distance covered before the drag began is not lost.
        Assert.Equal(new Vector2(70, 150), drags.Aggregate(Vector2.Zero, (sum, d) => sum + d.Delta));
    }

    [Fact]
    public void A_tracked_backend_pointer_reports_only_changes()
    {
        var fixture = new Fixture();
        fixture.Handler("target", 0, 0, 300, 300);

        // Track is told the whole state in each frame, as a polling backend would do. Hovering,
        // repeated pressed states and an unchanged position must add nothing, so seven frames
        // yield one press, one move and one release.
        foreach (var (x, pressed) in new[] { (100f, false), (100f, true), (100f, true), (200f, true), (200f, true), (200f, false), (200f, false) })
        {
            fixture.Input.Track(new Vector2(x, 100), pressed);
            fixture.World.Step(PointerScript.FrameSeconds);
        }

        Assert.Equal(new[] { "target.down", "target.begin", "target.drag", "target.up", "target.click", "target.end" }, fixture.Journal);
    }

    [Fact]
    public void Wheel_turns_add_up_within_a_frame_and_are_gone_in_the_next()
    {
        var fixture = new Fixture();

        fixture.Input.Scroll(1f);
        fixture.Input.Scroll(2f);
        fixture.World.Step(PointerScript.FrameSeconds);
        // Read before the second step, since the steps belong to one frame only.
        var first = fixture.Input.WheelSteps;
        fixture.World.Step(PointerScript.FrameSeconds);

        Assert.Equal((3f, 0f), (first, fixture.Input.WheelSteps));
    }

    [Fact]
    public void A_scripted_pointer_applies_each_action_in_its_frame()
    {
        var fixture = new Fixture();
        fixture.Handler("target", 0, 0, 300, 300);
        // Listed out of order on purpose: the frame number in each action, not its place in the
        // list, decides when it is applied.
        var script = new ScriptedPointer([
            PointerAction.Release(4, 200, 100),
            PointerAction.Press(2, 100, 100),
            PointerAction.MoveTo(3, 200, 100),
        ]);
        fixture.Input.Source = script;
        var byFrame = new List<string>();

        for (var frame = 1; frame <= 5; frame++)
        {
            fixture.World.Step(PointerScript.FrameSeconds);
            byFrame.Add($"{frame}:{string.Join(",", fixture.Journal)}");
            // Emptied after each frame, so every line of byFrame holds just the gestures of that
            // frame and an action applied a frame early or late shows up.
            fixture.Journal.Clear();
        }

        Assert.Equal(new[] { "1:", "2:target.down", "3:target.begin,target.drag", "4:target.up,target.click,target.end", "5:" }, byFrame);
        Assert.True(script.Finished);
    }

    [Fact]
    public void The_receiver_is_the_nearest_ancestor_with_an_enabled_handler()
    {
        var fixture = new Fixture();
        var parent = fixture.World.CreateObject("parent");
        var handler = parent.AddComponent<GestureJournal>();
        handler.Entries = fixture.Journal;
        var child = fixture.World.CreateObject("child");
        child.Transform.SetParent(parent.Transform);
        // The region belongs to the child, but its handler is disabled, so the search must go on
        // to the parent. The parent's handler has no label and writes plain "down"; an entry
        // "child.down" would give away that the disabled one was told.
        var disabledOnChild = child.AddComponent<GestureJournal>();
        disabledOnChild.Label = "child";
        disabledOnChild.Entries = fixture.Journal;
        disabledOnChild.Enabled = false;
        fixture.Regions.Add(child, 0, 0, 300, 300);

        fixture.Run("p 100 100; r; f");

        Assert.Equal(new[] { "down", "up", "click" }, fixture.Journal);
    }

    [Fact]
    public void Every_handler_on_the_receiving_object_is_told_in_component_order()
    {
        var fixture = new Fixture();
        fixture.Handler("target", 0, 0, 300, 300);
        // A second handler on the same object. Each gesture goes to both before the next gesture
        // is delivered, hence the alternating entries.
        var second = fixture.World.Scenes.ActiveScene.Objects.Single(o => o.Name == "target").AddComponent<GestureJournal>();
        second.Entries = fixture.Journal;
        second.Label = "second";

        fixture.Run("p 100 100; r; f");

        Assert.Equal(new[] { "target.down", "second.down", "target.up", "second.up", "target.click", "second.click" }, fixture.Journal);
    }

    [Fact]
    public void A_receiver_destroyed_during_a_drag_hears_nothing_more_and_the_next_gesture_works()
    {
        var fixture = new Fixture();
        var target = fixture.Handler("target", 0, 0, 300, 300);
        fixture.Handler("below", 0, 0, 300, 300);

        fixture.Run("p 100 100; f; m 200 100; f");
        // Destroyed between two scripts, while the button is still held. The rest of that drag
        // must not pass to "below", although it lies under the pointer; only a new press looks for
        // a receiver again.
        fixture.World.Destroy(target.SceneObject);
        fixture.Run("f; m 250 100; f; r; f; p 100 100; r; f");

        Assert.Equal(new[] { "target.down", "target.begin", "target.drag", "below.down", "below.up", "below.click" }, fixture.Journal);
    }

    private sealed class Throwing : Component, IPointerClickHandler
    {
        public void OnPointerClick(in PointerEvent pointer) => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_gesture()
    {
        var fixture = new Fixture();
        var obj = fixture.World.CreateObject("target");
        // Added before the journal, so the click reaches the throwing handler first and would
        // never arrive at the journal if the exception ended the delivery.
        obj.AddComponent<Throwing>();
        var journal = obj.AddComponent<GestureJournal>();
        fixture.Regions.Add(obj, 0, 0, 300, 300);
        var errors = new List<string>();
        fixture.World.Log.AddSink((level, message) => errors.Add(message));

        fixture.Run("p 100 100; r; f");

        Assert.Equal(new[] { "down", "up", "click" }, journal.Entries);
        // The line must name both the exception's message and the object, and must be written once
        // for the one click.
        Assert.Single(errors, e => e.Contains("broken handler") && e.Contains("'target'"));
    }

    /// <summary>
    /// Counts gestures without touching a list or a string, so that any allocation measured below
    /// comes from the input and not from the handler. It has no down or up handler, so those two
    /// gestures are not counted.
    /// </summary>
    private sealed class Counter : Component, IDragBeginHandler, IDragHandler, IDragEndHandler, IPointerClickHandler
    {
        public int Gestures;

        public void OnDragBegin(in PointerEvent pointer) => Gestures++;
        public void OnDrag(in PointerEvent pointer) => Gestures++;
        public void OnDragEnd(in PointerEvent pointer) => Gestures++;
        public void OnPointerClick(in PointerEvent pointer) => Gestures++;
    }

    [Fact]
    public void Gestures_allocate_nothing_in_steady_state()
    {
        var fixture = new Fixture();
        var obj = fixture.World.CreateObject("target");
        var counter = obj.AddComponent<Counter>();
        fixture.Regions.Add(obj, 0, 0, 2000, 2000);
        // A first drag before the measurement, so that one-time allocations are over. With 10
        // frames it adds the 11 gestures at the start of the sum below.
        DragOnce(fixture, 10);

        // The expected count multiplies by SteadyState.Windows, so it also checks that the action
        // runs that many times and that every drag in it was really delivered.
        var allocated = SteadyState.LeastAllocated(() =>
        {
            for (var i = 0; i < 50; i++)
                DragOnce(fixture, 20);
        });

        Assert.Equal(0, allocated);
        // Per drag of n frames: the first two moves stay under the threshold, then begin, n − 2 moves, click and end.
        Assert.Equal(11 + SteadyState.Windows * 50 * 21, counter.Gestures);
    }

    /// <summary>
    /// Presses, moves by (10, 5) in each frame and releases in a frame of its own. The distances
    /// from the press are about 11.2, 22.4 and 33.5 pixels, so the third move is the first past the
    /// threshold of 24. That makes n - 2 drags, plus begin, click and end: n + 1 gestures, 21 for
    /// 20 frames.
    /// </summary>
    private static void DragOnce(Fixture fixture, int frames)
    {
        fixture.Input.Press(100, 100);
        for (var i = 1; i <= frames; i++)
        {
            fixture.Input.MoveTo(100 + 10 * i, 100 + 5 * i);
            fixture.World.Step(PointerScript.FrameSeconds);
        }
        fixture.Input.Release();
        fixture.World.Step(PointerScript.FrameSeconds);
    }
}
