namespace Engine.Audio;

/// <summary>Which band a <see cref="StateVariableFilter"/> passes.</summary>
internal enum FilterKind
{
    Lowpass,
    Highpass,
    Bandpass,
}
