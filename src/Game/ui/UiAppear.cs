using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Ostratools;

namespace UI;

/// <summary>
/// Fades a widget in, and lifts it into place, whenever it is shown, so that panels, hints and stars switched on
/// by the game's code arrive instead of snapping. The pictures and texts of its object and those below it are
/// faded from transparent to their authored colours; a part with its own <see cref="UiAppear"/> or animation
/// controller is left to that.
/// </summary>
public sealed class UiAppear : Component
{
    /// <summary>Seconds from transparent to the authored colours, on the unscaled clock.</summary>
    public float Duration = 0.35f;

    /// <summary>How far below its place <see cref="Riser"/> starts, in canvas pixels.</summary>
    public float Rise;

    /// <summary>The part that rises; this object's own rectangle when left empty.</summary>
    public RectTransform? Riser;

    private readonly List<UiGraphic> graphics = new();
    private readonly List<Color> authoredColors = new();
    private Vector2 restingPosition;
    private Action<float>? apply;
    private int tweenId;

    protected override void Awake()
    {
        Riser ??= GetComponent<RectTransform>();
        if (Riser is not null)
            restingPosition = Riser.AnchoredPosition;
        Collect(SceneObject, isRoot: true);
        apply = Apply;
    }

    protected override void OnEnable()
    {
        TweenModule.EndTween(tweenId);
        Apply(0f);
        tweenId = TweenModule.TweenFloat(apply, 0f, 1f, Duration, 0f, null, false, Tween.TweenType.EaseOutQuint);
    }

    protected override void OnDisable()
    {
        TweenModule.EndTween(tweenId);
        Apply(1f);
    }

    private void Collect(SceneObject obj, bool isRoot)
    {
        if (!isRoot && (obj.GetComponent<UiAppear>() is not null || obj.GetComponent<AnimationController>() is not null))
            return;
        if (obj.GetComponent<UiGraphic>() is { } graphic)
        {
            graphics.Add(graphic);
            authoredColors.Add(graphic.Color);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i].SceneObject, isRoot: false);
    }

    private void Apply(float shown)
    {
        for (var i = 0; i < graphics.Count; i++)
        {
            var authored = authoredColors[i];
            graphics[i].Color = authored.WithAlpha(authored.A * shown);
        }
        if (Riser is not null)
            Riser.AnchoredPosition = restingPosition - new Vector2(0f, Rise * (1f - shown));
    }
}
