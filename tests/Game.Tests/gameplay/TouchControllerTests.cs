/*
 * Checks which tap and drag notifications a touch surface raises for a sequence of pointer
 * callbacks. Listeners write each notification into one shared list, together with the dragging
 * flag as it stood at that moment. Tests deliver gestures as a line of words and compare the list,
 * so both the order of events and the moment the flag changes are fixed.
 */
using Engine.Core;
using Engine.Input;
using Engine.Reactive;

namespace Runtime.Gameplay.Tests;

public class TouchControllerTests
{
    private readonly TouchController touch;
    private readonly List<string> heard = new();

    public TouchControllerTests()
    {
        var world = new World();
        world.Scenes.CreateEmpty("Level");
        touch = world.CreateObject("TouchSurface").AddComponent<TouchController>();
        Listen();
    }

    private void Listen()
    {
        touch.OnTapAction.Subscribe(() => heard.Add("tap"));
        // The flag is read inside the callback, so the text shows whether it changes before or
        // after subscribers are told.
        touch.OnDragBeginAction.Subscribe(() => heard.Add($"begin (dragging {touch.isDragging})"));
        touch.OnDragAction.Subscribe(() => heard.Add($"drag (dragging {touch.isDragging})"));
        touch.OnDragEndAction.Subscribe(() => heard.Add($"end (dragging {touch.isDragging})"));
    }

    private void Deliver(string gestures)
    {
        // The same default event serves every gesture, so the expected results rest on the order
        // of the calls alone and not on pointer positions.
        var pointer = default(PointerEvent);
        foreach (var gesture in gestures.Split(' '))
        {
            switch (gesture)
            {
                case "click": touch.OnPointerClick(pointer); break;
                case "begin": touch.OnDragBegin(pointer); break;
                case "drag": touch.OnDrag(pointer); break;
                case "end": touch.OnDragEnd(pointer); break;
            }
        }
    }

    /// <summary>
    /// For "begin drag click end", begin is heard while the flag is still False, drag sees True,
    /// the click adds nothing, and end is heard before the flag is cleared. "drag drag" shows that
    /// a drag without a begin is reported but does not set the flag.
    /// </summary>
    [Theory]
    [InlineData("click", "tap")]
    [InlineData("begin drag click end", "begin (dragging False), drag (dragging True), end (dragging True)")]
    [InlineData("begin drag end click", "begin (dragging False), drag (dragging True), end (dragging True), tap")]
    [InlineData("drag drag", "drag (dragging False), drag (dragging False)")]
    [InlineData("click begin click drag click end click", "tap, begin (dragging False), drag (dragging True), end (dragging True), tap")]
    public void AClickDuringADragIsNoTap(string gestures, string expected)
    {
        Deliver(gestures);

        Assert.Equal(expected, string.Join(", ", heard));
        // Every sequence must leave the flag cleared, or the next click would be swallowed as part
        // of a drag.
        Assert.False(touch.isDragging);
    }

    [Fact]
    public void AfterAResetNoEarlierSubscriberHearsAnything()
    {
        touch.ResetActions();
        Deliver("click begin drag end");

        Assert.Empty(heard);
        // Subscribing again after the reset shows that it drops the old listeners without making
        // the actions unusable; a single "tap" also shows that none of the old ones came back.
        Listen();
        Deliver("click");
        Assert.Equal(["tap"], heard);
    }
}
