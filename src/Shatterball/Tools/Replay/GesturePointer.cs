using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Runtime.Oracle;

namespace Shatterball.Tools.Replay;

/// <summary>
/// The scripted player's hand, fed to the pointer input at the start of every frame's input phase. It plays the
/// scheduled gestures: their frames count from <see cref="Origin"/>, the first frame after the level arrived, and
/// their design-pixel positions are mapped into the render system's letterboxed view, so the same gestures play the
/// same headless (where the view is the design frame) and in a window of any size. Gesture frames are sixtieths of
/// a second; a world stepped at another rate gets each action in its first frame at or after the action's time.
/// </summary>
public sealed class GesturePointer(RenderSystem render, Func<bool> levelHasArrived, int framesPerSecond = 60) : IPointerSource
{
    private readonly List<PointerAction> actions = new();
    private int next;

    /// <summary>The world frame that gesture frame 0 stands for; null until the level has arrived.</summary>
    public int? Origin { get; private set; }

    /// <summary>The relative frame of the last scheduled action; -1 before any.</summary>
    public int LastFrame => actions.Count == 0 ? -1 : actions[^1].Frame;

    /// <summary>Schedules a gesture; it must start after everything scheduled before it has ended.</summary>
    public void Add(Gesture gesture)
    {
        if (gesture.Frame <= LastFrame)
            throw new ArgumentException($"A gesture at frame {gesture.Frame} overlaps the one before it, which ends at frame {LastFrame}; gestures must follow one another.", nameof(gesture));
        actions.AddRange(gesture.Actions());
    }

    public void Feed(PointerInput input, int frame)
    {
        if (Origin is null)
        {
            if (!levelHasArrived())
                return;
            Origin = frame;
        }
        var view = render.Viewport;
        var scale = view.Height / Letterbox.DesignHeight;
        // In whole numbers: at 60 frames a second an action comes exactly in its frame.
        while (next < actions.Count && (long)actions[next].Frame * framesPerSecond <= (long)(frame - Origin.Value) * 60)
        {
            var action = actions[next++];
            var screen = new Vector2(view.X + action.Position.X * scale, view.Y + action.Position.Y * scale);
            switch (action.Kind)
            {
                case PointerActionKind.Press:
                    input.Press(screen);
                    break;
                case PointerActionKind.Move:
                    input.MoveTo(screen);
                    break;
                default:
                    input.MoveTo(screen);
                    input.Release();
                    break;
            }
        }
    }
}
