using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws the focus of <see cref="FocusNavigation"/>: a ring around the focused button while the keys or the pad
/// are in use, over everything else. Buttons are pills and circles, so the ring is a pill round the button's
/// picture (it sinks with it when pressed). When the focus moves the ring glides to the next button, and it fades
/// with the button's own picture, so it never snaps; both on the unscaled clock, so it moves while the game is
/// paused.
/// </summary>
public sealed class FocusRing : UiGraphic
{
    /// <summary>
    /// Canvas pixels from the edge of the button's picture to the middle of the ring's line. The pills and round
    /// buttons are drawn a little inside their pictures, so a ring a little inside the edge sits close round them.
    /// </summary>
    public float Gap = -3f;

    /// <summary>Width of the ring's line, in canvas pixels.</summary>
    public float Width = 8f;

    /// <summary>Seconds the ring takes to glide to a newly focused button (EaseOutQuint).</summary>
    public float GlideSeconds = 0.18f;

    private const int PointsPerCorner = 10;

    private readonly Vector2[] points = new Vector2[4 * PointsPerCorner + 1];
    private FocusNavigation? focus;
    private Button? ringed;
    private Rect from;
    private Rect shown;
    private float glide = 1f;
    private float alpha;

    /// <summary>Dark slate, the UI's text colour: plain on the white panels and on the sky.</summary>
    public FocusRing()
    {
        Color = new Color(0.18f, 0.21f, 0.27f, 1f);
        SortingOrder = short.MaxValue;
    }

    /// <summary>The button the ring is round, or null while none is shown.</summary>
    public Button? Ringed => ringed;

    /// <summary>The ring as it is drawn this frame, in canvas pixels: the middle of its line.</summary>
    public Rect Shown => shown;

    public override void Submit(DrawList list)
    {
        if (ringed is null || !(alpha > 0f))
            return;
        var radius = Math.Min(shown.Width, shown.Height) * 0.5f;
        var i = 0;
        Corner(new Vector2(shown.Max.X - radius, shown.Max.Y - radius), radius, 0f, ref i);
        Corner(new Vector2(shown.Min.X + radius, shown.Max.Y - radius), radius, MathF.PI * 0.5f, ref i);
        Corner(new Vector2(shown.Min.X + radius, shown.Min.Y + radius), radius, MathF.PI, ref i);
        Corner(new Vector2(shown.Max.X - radius, shown.Min.Y + radius), radius, MathF.PI * 1.5f, ref i);
        points[i] = points[0];
        list.AddLine(points, Width, Color.WithAlpha(Color.A * alpha));
    }

    protected internal override void Awake()
    {
        base.Awake();
        focus = World.GetSystem<FocusNavigation>();
    }

    protected internal override void LateUpdate()
    {
        var target = focus is { ShowsFocus: true, Focused: { IsReachable: true } focused } ? focused : null;
        if (target is null)
        {
            ringed = null;
            return;
        }
        var around = Around(target);
        if (target != ringed)
        {
            // From the button it leaves; a ring that was not shown starts on its button.
            from = ringed is null ? around : shown;
            glide = ringed is null ? 1f : 0f;
            ringed = target;
        }
        glide = Math.Min(1f, glide + World.Time.UnscaledDeltaTime / Math.Max(GlideSeconds, 1e-3f));
        var eased = 1f - MathF.Pow(1f - glide, 5f);
        var min = Vector2.Lerp(from.Min, around.Min, eased);
        var size = Vector2.Lerp(from.Size, around.Size, eased);
        shown = new Rect(min.X, min.Y, size.X, size.Y);
        alpha = target.TargetImage?.DrawColor.A ?? 1f;
    }

    private Rect Around(Button button)
    {
        var picture = button.TargetImage?.DrawRect ?? RectTransform.On(button.SceneObject).Rect;
        return new Rect(picture.X - Gap, picture.Y - Gap, picture.Width + 2f * Gap, picture.Height + 2f * Gap);
    }

    private void Corner(Vector2 centre, float radius, float startAngle, ref int i)
    {
        for (var step = 0; step < PointsPerCorner; step++)
        {
            var angle = startAngle + MathF.PI * 0.5f * step / (PointsPerCorner - 1);
            points[i++] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
    }
}
