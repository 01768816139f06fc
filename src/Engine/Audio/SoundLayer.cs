namespace Engine.Audio;

/// <summary>
/// One voice of a sound recipe, rendered into the sound's buffer on top of the others. <paramref name="timbre"/>
/// is the recipe's timbre jitter: how far each variant may stray from the authored values.
/// </summary>
internal abstract class SoundLayer(LayerShape shape)
{
    public LayerShape Shape { get; } = shape;

    /// <summary>Adds the layer into <paramref name="into"/>, a buffer of the whole sound at the sample rate.</summary>
    public abstract void Render(Span<float> into, ref SynthRandom random, float timbre);

    /// <summary>Makes the layer's periodic parts (tremolo, sweeps) fit a loop of <paramref name="seconds"/> a whole number of times.</summary>
    public virtual SoundLayer FittedToLoop(float seconds) => Shape.TremoloRate > 0f
        ? WithShape(Shape with { TremoloRate = MathF.Max(1f, MathF.Round(Shape.TremoloRate * seconds)) / seconds })
        : this;

    protected abstract SoundLayer WithShape(LayerShape shape);
}
