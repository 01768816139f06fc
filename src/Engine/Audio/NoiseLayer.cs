/*
 * Renders a noise layer by handing its shape a per-sample source, with the randomness drawn from
 * the caller's generator, so a recipe's seed decides the take.
 */
namespace Engine.Audio;

/// <summary>Noise of a colour, usually filtered: cracks, thuds, air and rumble.</summary>
internal sealed class NoiseLayer(LayerShape shape, NoiseColor color) : SoundLayer(shape)
{
    public NoiseColor Color { get; } = color;

    public override void Render(Span<float> into, ref SynthRandom random, float timbre)
    {
        // Built anew for each render, so pink and brown filter state starts at zero and no variant
        // depends on an earlier one.
        var source = new Source(new NoiseGenerator(Color));
        // The jitter is a quarter of the recipe's; variant 0 passes timbre 0.
        Shape.Render(into, ref source, ref random, Shape.Envelope.Length, random.Around(timbre * 0.25f));
    }

    protected override SoundLayer WithShape(LayerShape shape) => new NoiseLayer(shape, Color);

    private struct Source(NoiseGenerator noise) : ILayerSource
    {
        public float Next(float time, ref SynthRandom random) => noise.Next(ref random);
    }
}
