using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// Shows what a switch sets off: a line of chevrons from the switch to each mechanism its actions are wired to,
/// pointing and slowly marching that way, drawn behind the props as a wire would run. The chevrons are the line's
/// own pattern, so the link reads without its red (which a red-green colour-blind player sees as olive on wood).
/// The line follows a mechanism that moves; once a one-time switch is spent it fades away.
/// </summary>
public sealed class SwitchLink : Renderer
{
    /// <summary>The chevron drawn along the line, pointing along +x from its pivot.</summary>
    public Sprite? Chevron;

    /// <summary>The chevron's own colours, a little see-through so the line stays behind what matters.</summary>
    public Color Color = new(1f, 1f, 1f, 0.75f);

    /// <summary>World units between chevrons.</summary>
    public float Spacing = 0.42f;

    /// <summary>How fast the chevrons march towards the mechanism, in world units per second of play.</summary>
    public float Speed = 0.35f;

    /// <summary>Where the line leaves the switch, from its pivot on the bottom edge: the button's top.</summary>
    public Vector2 LineStart = new(0f, 0.45f);

    /// <summary>How far short of a mechanism's middle the line stops, so its last chevron sits beside the mechanism.</summary>
    public float StopShort = 0.55f;

    /// <summary>Seconds a spent one-time switch's line takes to fade away.</summary>
    public const float FadeSeconds = 0.6f;

    private Activator? activator;
    private double spentAt = double.NaN;

    public override Bounds Bounds
    {
        get
        {
            var from = From;
            var min = from;
            var max = from;
            for (var i = 0; i < TargetCount; i++)
            {
                var to = TargetPosition(i);
                min = Vector2.Min(min, to);
                max = Vector2.Max(max, to);
            }
            return Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(max, 0f));
        }
    }

    private Vector2 From => new Vector2(Transform.Position.X, Transform.Position.Y) + LineStart;

    private int TargetCount => activator?.OnActivate?.Count ?? 0;

    public override void Submit(DrawList list)
    {
        if (Chevron is not { } chevron || activator is null)
            return;
        var fade = Fade();
        if (!(fade > 0f))
            return;
        var from = From;
        var march = (float)(World.Time.GameTime * Speed % Spacing);
        for (var i = 0; i < TargetCount; i++)
        {
            var line = TargetPosition(i) - from;
            var length = line.Length() - StopShort;
            if (length < Spacing)
                continue;
            var along = line / line.Length();
            var turn = Matrix4x4.CreateRotationZ(MathF.Atan2(along.Y, along.X));
            for (var at = march; at <= length; at += Spacing)
            {
                // Softened over a chevron's spacing at both ends, so the march neither pops in nor out.
                var ends = Math.Clamp(Math.Min(at, length - at) / Spacing, 0f, 1f);
                var point = from + along * at;
                list.AddSprite(chevron, turn * Matrix4x4.CreateTranslation(point.X, point.Y, 0f), Color.WithAlpha(Color.A * fade * ends));
            }
        }
    }

    protected override void Awake() => activator = GetComponent<Activator>();

    protected override void Update()
    {
        if (double.IsNaN(spentAt) && activator is { IsSpent: true })
            spentAt = World.Time.GameTime;
    }

    private float Fade() => double.IsNaN(spentAt) ? 1f : 1f - (float)(World.Time.GameTime - spentAt) / FadeSeconds;

    private Vector2 TargetPosition(int index)
    {
        var target = activator!.OnActivate!.TargetAt(index).Transform.Position;
        return new Vector2(target.X, target.Y);
    }
}
