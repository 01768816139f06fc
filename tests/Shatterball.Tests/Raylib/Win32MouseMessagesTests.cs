/*
 * Checks the path of a mouse message from raw Win32 parameters to the handlers of a scene object.
 * The first test passes single messages to Win32MouseMessages.TryRead and compares the event it
 * gives as text. The second puts the events of a whole frame in a MouseEventQueue, which a small
 * pointer source empties into PointerInput during one world step. A hit tester that always hits
 * sends them to a component that writes down what it receives.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Raylib;

namespace Shatterball.Tests.Raylib;

/// <summary>
/// The Windows window's mouse messages as the game reads them, without Windows: what each message's parameters say,
/// and that the messages of one frame reach the pointer in their order, each at its point. Subclassing a real
/// window is tested only where the game runs on Windows.
/// </summary>
public sealed class Win32MouseMessagesTests
{
    /// <summary>
    /// Messages the reader is expected to turn down, so that they never become events.
    /// </summary>
    private const uint MouseMove = 0x0200;
    private const uint RightButtonDown = 0x0204;
    private const uint HorizontalWheel = 0x020E;
    /// <summary>
    /// Key flags sit in the low word of wParam. A wheel message has its turn in the high word, so
    /// Turn(120) with ShiftKey added must still read as one notch.
    /// </summary>
    private const uint LeftButtonKey = 0x0001;
    private const uint ShiftKey = 0x0004;

    /// <summary>
    /// Each row gives a description, the message, wParam, lParam, the scale and the expected text.
    /// Positions are multiplied by the scale, so 501 at 0.5 becomes 250.5, and a wheel turn is
    /// divided by 120, so 30 gives 0.25. In the sign-extended row the cast to int makes the packed
    /// point negative, and widening it to long fills the upper 32 bits with ones.
    /// </summary>
    public static TheoryData<string, uint, ulong, long, float, string> Messages => new()
    {
        { "a press of the left button", Win32MouseMessages.LeftButtonDown, LeftButtonKey, Point(100, 200), 1f, "press 100 200" },
        { "a release beyond the window's left and top edges, the mouse held by the window", Win32MouseMessages.LeftButtonUp, 0, Point(-5, -12), 1f, "release -5 -12" },
        { "a point whose lParam Windows sign-extended to 64 bits", Win32MouseMessages.LeftButtonUp, 0, (int)Point(-5, -12), 1f, "release -5 -12" },
        { "a press under raylib's high-DPI flag, two pixels to a screen unit", Win32MouseMessages.LeftButtonDown, LeftButtonKey, Point(300, 501), 0.5f, "press 150 250.5" },
        { "the wheel turned one notch away, Shift held", Win32MouseMessages.MouseWheel, Turn(120) | ShiftKey, Point(1500, 900), 1f, "wheel 1" },
        { "the wheel turned two notches towards the user", Win32MouseMessages.MouseWheel, Turn(-240), Point(1500, 900), 1f, "wheel -2" },
        { "a touchpad's part of a notch", Win32MouseMessages.MouseWheel, Turn(30), 0, 1f, "wheel 0.25" },
        { "a move, which raylib's own position follows", MouseMove, 0, Point(10, 10), 1f, "none" },
        { "the right button, which the game does not use", RightButtonDown, 0, Point(10, 10), 1f, "none" },
        { "a sideways wheel, which the game does not use", HorizontalWheel, Turn(120), 0, 1f, "none" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_says_its_event(string what, uint message, ulong wParam, long lParam, float scale, string expected)
    {
        // The event has meaning only when TryRead returns true; otherwise the text is "none".
        var read = Win32MouseMessages.TryRead(message, (nuint)wParam, (nint)lParam, new Vector2(scale), out var e);
        Assert.True((read ? Describe(e) : "none") == expected, $"{what}: {(read ? Describe(e) : "none")}, expected {expected}");
    }

    [Fact]
    public void Two_touchpad_taps_and_a_press_within_one_frame_reach_the_pointer_in_order_each_at_its_point()
    {
        const float windowHeight = 960f;
        var world = new World();
        world.Scenes.CreateEmpty("Test");
        var queue = new MouseEventQueue();
        var input = world.AddSystem(new PointerInput(world));
        input.Source = new QueueSource(queue, windowHeight);
        var target = world.CreateObject("target").AddComponent<Journal>();
        // Every position hits the target, so only the order and the points of the events decide
        // what the journal holds.
        input.AddHitTester(new Everywhere(target.SceneObject));

        foreach (var (message, wParam, lParam) in new (uint, ulong, long)[]
                 {
                     (Win32MouseMessages.LeftButtonDown, LeftButtonKey, Point(100, 50)),
                     (MouseMove, LeftButtonKey, Point(104, 52)),
                     (Win32MouseMessages.LeftButtonUp, 0, Point(104, 52)),
                     (Win32MouseMessages.MouseWheel, Turn(120), Point(900, 900)),
                     (Win32MouseMessages.LeftButtonDown, LeftButtonKey, Point(300, 400)),
                     (Win32MouseMessages.LeftButtonUp, 0, Point(300, 400)),
                     (Win32MouseMessages.LeftButtonDown, LeftButtonKey, Point(500, 600)),
                 })
        {
            // The move is turned down here and never queued. The release after it must therefore
            // bring its own point, 104, 52, and not lean on a position seen earlier.
            if (Win32MouseMessages.TryRead(message, (nuint)wParam, (nint)lParam, Vector2.One, out var e))
                queue.Add(e);
        }
        // A single step has to deliver the whole queue; a source that passed on only the latest
        // state would lose the first taps.
        world.Step(1f / 60f);

        // Window y counts down from the top and pointer y counts up from the bottom, so 50 becomes
        // 960 - 50 = 910. The first tap still clicks after moving 4 by 2 pixels. The last press
        // has no release, hence no "up" or "click" for it, and the pointer stays pressed.
        Assert.Equal(["down 100 910", "up 104 908", "click 104 908", "down 300 560", "up 300 560", "click 300 560", "down 500 360"], target.Entries);
        Assert.Equal(1f, input.WheelSteps);
        Assert.True(input.IsPressed);
        Assert.Empty(queue.Events.ToArray());
    }

    /// <summary>lParam's point: x in the low word, y in the high one.</summary>
    private static long Point(int x, int y) => (uint)(ushort)x | ((long)(ushort)y << 16);

    /// <summary>A wheel message's wParam: the turn in the high word.</summary>
    private static ulong Turn(int delta) => (ulong)(ushort)delta << 16;

    /// <summary>
    /// A wheel event is described without its position, so the tests do not check where a turn
    /// happened.
    /// </summary>
    private static string Describe(MouseEvent e) => e.Kind switch
    {
        MouseEventKind.Press => $"press {Number(e.Position.X)} {Number(e.Position.Y)}",
        MouseEventKind.Release => $"release {Number(e.Position.X)} {Number(e.Position.Y)}",
        _ => $"wheel {Number(e.Scroll)}",
    };

    /// <summary>
    /// The invariant culture keeps the decimal point in "250.5" on machines whose language writes a
    /// comma.
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed class QueueSource(MouseEventQueue queue, float windowHeight) : IPointerSource
    {
        /// <summary>
        /// Delivery needs the window's height to turn y over.
        /// </summary>
        public void Feed(PointerInput input, int frame) => queue.DeliverTo(input, windowHeight);
    }

    private sealed class Everywhere(SceneObject target) : IPointerHitTester
    {
        public bool TryHit(Vector2 screenPosition, out SceneObject? receiver)
        {
            receiver = target;
            return true;
        }
    }

    private sealed class Journal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Entries { get; } = new();

        public void OnPointerDown(in PointerEvent pointer) => Write("down", pointer);

        public void OnPointerUp(in PointerEvent pointer) => Write("up", pointer);

        public void OnPointerClick(in PointerEvent pointer) => Write("click", pointer);

        /// <summary>
        /// Handlers run during the step, so the list keeps the order in which the gestures arrived.
        /// </summary>
        private void Write(string gesture, in PointerEvent pointer) =>
            Entries.Add($"{gesture} {Number(pointer.Position.X)} {Number(pointer.Position.Y)}");
    }
}
