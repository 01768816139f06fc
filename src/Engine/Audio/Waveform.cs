namespace Engine.Audio;

/// <summary>The shape of a tone layer's oscillator.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
