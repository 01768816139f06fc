namespace Engine.Audio;

/// <summary>The raw signal of a layer, one sample at a time, before <see cref="LayerShape"/> shapes it.</summary>
internal interface ILayerSource
{
    float Next(float time, ref SynthRandom random);
}
