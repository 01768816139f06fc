namespace Engine.Audio;

/// <summary>
/// One period of each <see cref="Waveform"/> at a phase in [0, 1). Square and saw have their jumps smoothed over
/// a sample (polyBLEP), so a high note does not fold back into a harsh, inharmonic buzz.
/// </summary>
internal static class Oscillator
{
    public static float Sample(Waveform wave, double phase, double increment) => wave switch
    {
        Waveform.Sine => MathF.Sin((float)(phase * Math.Tau)),
        Waveform.Triangle => (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase),
        Waveform.Square => (float)((phase < 0.5 ? 1.0 : -1.0) + Blep(phase, increment) - Blep((phase + 0.5) % 1.0, increment)),
        _ => (float)(2.0 * phase - 1.0 - Blep(phase, increment)),
    };

    /// <summary>The correction that rounds off a unit jump at phase 0, spread over one sample either side.</summary>
    private static double Blep(double phase, double increment)
    {
        if (phase < increment)
        {
            var t = phase / increment;
            return t + t - t * t - 1.0;
        }
        if (phase > 1.0 - increment)
        {
            var t = (phase - 1.0) / increment;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}
