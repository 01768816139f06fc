namespace Engine.Audio;

/// <summary>The spectrum of a noise layer: white (flat), pink (−3 dB an octave: rain, air) or brown (−6 dB: rumble).</summary>
internal enum NoiseColor
{
    White,
    Pink,
    Brown,
}
