namespace Engine.Audio;

/// <summary>
/// One play of a sound as the sink receives it: which variant, how loud (1 as rendered), where between the
/// speakers (−1 left, 0 centre, 1 right), at what playback rate (2 is an octave up) and after how many seconds.
/// </summary>
public readonly record struct SoundCue(Sound Sound, int Variant, float Gain, float Pan, float Rate, float Delay = 0f);
