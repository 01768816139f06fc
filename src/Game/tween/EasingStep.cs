namespace Ostratools;

/// <summary>
/// Where an eased value stands at one moment, whatever its start and end values: exactly on the start, exactly
/// on the end, a share of the span between them, or nowhere (0, for an easing outside the enumeration).
/// One step serves every channel of a value, and <see cref="Apply"/> gives what the float curve would give for that channel.
/// </summary>
internal readonly struct EasingStep
{
    private enum Kind : byte
    {
        Blend,
        AtStart,
        AtEnd,
        Zero,
    }

    private readonly float factor;
    private readonly Kind kind;

    private EasingStep(Kind kind, float factor)
    {
        this.kind = kind;
        this.factor = factor;
    }

    public static EasingStep AtStart => new(Kind.AtStart, 0f);
    public static EasingStep AtEnd => new(Kind.AtEnd, 1f);
    public static EasingStep Zero => new(Kind.Zero, 0f);

    /// <summary>A share of the span: start + (end − start) × <paramref name="factor"/>.</summary>
    public static EasingStep Blend(float factor) => new(Kind.Blend, factor);

    public float Apply(float startValue, float endValue) => kind switch
    {
        Kind.Blend => startValue + (endValue - startValue) * factor,
        Kind.AtStart => startValue,
        Kind.AtEnd => endValue,
        _ => 0f,
    };
}
