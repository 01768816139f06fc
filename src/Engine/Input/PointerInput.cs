using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Turns the pointer (one finger or the mouse's left button) into gestures and delivers them in the input phase
/// of the frame.
/// <para>
/// At press time the hit testers are asked in the order they were added (the UI first, then the 3D world, then the
/// 2D world); the object they name receives the whole gesture, wherever the pointer goes afterwards. Then:
/// press → <see cref="IPointerDownHandler"/>; once the pointer has moved <see cref="DragThreshold"/> design pixels
/// from the press point → <see cref="IDragBeginHandler"/>; in every frame the pointer moved while dragging (the
/// frame of the begin included) → <see cref="IDragHandler"/>; release → <see cref="IPointerUpHandler"/>, then
/// <see cref="IPointerClickHandler"/>, then, when the gesture was a drag, <see cref="IDragEndHandler"/>. So the click
/// of a release that ends a drag always comes before the drag end.
/// </para>
/// <para>
/// Presses, moves and releases reported between two frames are kept in order, so a press and release within one
/// frame is still a click; several moves within one frame make one drag move.
/// </para>
/// </summary>
public sealed class PointerInput : EngineSystem
{
    /// <summary>A quarter of a world unit at 96 design pixels per unit: above finger jitter, well below a deliberate aim.</summary>
    public const float DefaultDragThreshold = 24f;

    private readonly World world;
    private readonly List<IPointerHitTester> hitTesters = new();
    private PointerSample[] samples = new PointerSample[16];
    private int sampleCount;
    private Vector2 reportedPosition;
    private bool reportedPressed;
    private Vector2 pressPosition;
    private Vector2 lastDragPosition;
    private float reportedWheel;
    private SceneObject? receiver;

    public PointerInput(World world) => this.world = world;

    /// <summary>
    /// The world's pointer input, added if it has none, with the standard hit testers in their order: the UI, then
    /// the 3D colliders on the camera's ray, then the 2D colliders under the point.
    /// </summary>
    public static PointerInput Install(World world)
    {
        if (world.GetSystem<PointerInput>() is { } existing)
            return existing;
        var input = world.AddSystem(new PointerInput(world));
        input.AddHitTester(world.GetSystem<CanvasSystem>() ?? world.AddSystem(new CanvasSystem(world)));
        input.AddHitTester(new Physics3DPointerHits(world));
        input.AddHitTester(new Physics2DPointerHits(world));
        return input;
    }

    /// <summary>Polled at the start of every input phase; null when only the script methods feed the pointer.</summary>
    public IPointerSource? Source { get; set; }

    /// <summary>How far, in design pixels, a pressed pointer must move before the gesture becomes a drag.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>The pointer's position in screen pixels as of the last delivered gesture.</summary>
    public Vector2 Position { get; private set; }

    public bool IsPressed { get; private set; }

    public bool IsDragging { get; private set; }

    /// <summary>True in a frame in which a press began a gesture.</summary>
    public bool AnyPressed { get; private set; }

    /// <summary>How far the mouse wheel turned in this frame, in notches; positive away from the player.</summary>
    public float WheelSteps { get; private set; }

    /// <summary>Adds a hit tester after those already added: it is asked only when they all let the press through.</summary>
    public void AddHitTester(IPointerHitTester tester)
    {
        ArgumentNullException.ThrowIfNull(tester);
        hitTesters.Add(tester);
    }

    /// <summary>Reports the pointer's state as a backend samples it each frame; only changes are recorded.</summary>
    public void Track(Vector2 screenPosition, bool pressed)
    {
        if (screenPosition != reportedPosition)
            Enqueue(PointerSampleKind.Move, screenPosition);
        if (pressed != reportedPressed)
            Enqueue(pressed ? PointerSampleKind.Press : PointerSampleKind.Release, screenPosition);
    }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    public void Press(Vector2 screenPosition) => Enqueue(PointerSampleKind.Press, screenPosition);

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void MoveTo(Vector2 screenPosition) => Enqueue(PointerSampleKind.Move, screenPosition);

    /// <summary>Releases at the last reported position.</summary>
    public void Release() => Enqueue(PointerSampleKind.Release, reportedPosition);

    /// <summary>Reports a turn of the mouse wheel by this many notches; the turns of a frame add up.</summary>
    public void Scroll(float steps) => reportedWheel += steps;

    public override SystemPlace Place => SystemPlace.Pointer;

    protected internal override void DeliverInput()
    {
        AnyPressed = false;
        Source?.Feed(this, world.Time.FrameCount);
        // Handlers may report more pointer changes while they run; those are delivered in this pass too.
        for (var i = 0; i < sampleCount; i++)
        {
            var sample = samples[i];
            switch (sample.Kind)
            {
                case PointerSampleKind.Press:
                    if (IsPressed)
                        Position = sample.Position;
                    else
                        BeginGesture(sample.Position);
                    break;
                case PointerSampleKind.Move:
                    Position = sample.Position;
                    break;
                default:
                    Position = sample.Position;
                    if (IsPressed)
                        EndGesture();
                    break;
            }
        }
        sampleCount = 0;
        DeliverMove();
        WheelSteps = reportedWheel;
        reportedWheel = 0f;
    }

    private void Enqueue(PointerSampleKind kind, Vector2 position)
    {
        if (sampleCount == samples.Length)
            Array.Resize(ref samples, samples.Length * 2);
        samples[sampleCount++] = new PointerSample(kind, position);
        reportedPosition = position;
        reportedPressed = kind switch
        {
            PointerSampleKind.Press => true,
            PointerSampleKind.Release => false,
            _ => reportedPressed,
        };
    }

    private void BeginGesture(Vector2 position)
    {
        Position = position;
        pressPosition = position;
        lastDragPosition = position;
        IsPressed = true;
        AnyPressed = true;
        IsDragging = false;
        receiver = HitTest(position);
        Deliver(PointerGesture.Down, new PointerEvent(position, position, Vector2.Zero, false));
    }

    private void EndGesture()
    {
        DeliverMove();
        var pointer = new PointerEvent(Position, pressPosition, Position - lastDragPosition, IsDragging);
        Deliver(PointerGesture.Up, pointer);
        Deliver(PointerGesture.Click, pointer);
        if (IsDragging)
            Deliver(PointerGesture.DragEnd, pointer);
        IsPressed = false;
        IsDragging = false;
        receiver = null;
    }

    private void DeliverMove()
    {
        if (!IsPressed || Position == lastDragPosition)
            return;
        if (!IsDragging)
        {
            var threshold = DragThreshold * ScreenPixelsPerDesignPixel();
            if (Vector2.DistanceSquared(Position, pressPosition) < threshold * threshold)
                return;
            IsDragging = true;
            Deliver(PointerGesture.DragBegin, new PointerEvent(Position, pressPosition, Position - pressPosition, true));
        }
        var pointer = new PointerEvent(Position, pressPosition, Position - lastDragPosition, true);
        lastDragPosition = Position;
        Deliver(PointerGesture.Drag, pointer);
    }

    /// <summary>The scale of the letterboxed view the render system shows; 1 in a world without one (headless, where the screen is the design frame).</summary>
    private float ScreenPixelsPerDesignPixel() =>
        world.GetSystem<RenderSystem>() is { } render ? render.Viewport.Height / Letterbox.DesignHeight : 1f;

    private SceneObject? HitTest(Vector2 position)
    {
        foreach (var tester in hitTesters)
        {
            if (tester.TryHit(position, out var hit))
                return hit;
        }
        return null;
    }

    private void Deliver(PointerGesture gesture, in PointerEvent pointer)
    {
        var target = receiver;
        if (target is null || target.IsDestroyed)
            return;
        var components = target.components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not IPointerHandler || !component.IsActiveAndEnabled)
                continue;
            try
            {
                switch (gesture)
                {
                    case PointerGesture.Down:
                        (component as IPointerDownHandler)?.OnPointerDown(pointer);
                        break;
                    case PointerGesture.Up:
                        (component as IPointerUpHandler)?.OnPointerUp(pointer);
                        break;
                    case PointerGesture.Click:
                        (component as IPointerClickHandler)?.OnPointerClick(pointer);
                        break;
                    case PointerGesture.DragBegin:
                        (component as IDragBeginHandler)?.OnDragBegin(pointer);
                        break;
                    case PointerGesture.Drag:
                        (component as IDragHandler)?.OnDrag(pointer);
                        break;
                    default:
                        (component as IDragEndHandler)?.OnDragEnd(pointer);
                        break;
                }
            }
            catch (Exception exception)
            {
                world.Log.Error($"{component.GetType().Name} on '{target.Name}' failed to handle the pointer {gesture}: {exception}");
            }
        }
    }

    private enum PointerSampleKind
    {
        Press,
        Move,
        Release,
    }

    private enum PointerGesture
    {
        Down,
        Up,
        Click,
        DragBegin,
        Drag,
        DragEnd,
    }

    private readonly record struct PointerSample(PointerSampleKind Kind, Vector2 Position);
}
