namespace Engine.Audio;

/// <summary>The player's volumes, each 0 (silent) to 1 (as mixed); the effects and the music are each scaled by the master.</summary>
public readonly record struct AudioVolumes(float Master, float Effects, float Music, bool Muted = false)
{
    public static readonly AudioVolumes Default = new(1f, 1f, 0.7f);

    public float EffectsGain => Muted ? 0f : Math.Clamp(Master, 0f, 1f) * Math.Clamp(Effects, 0f, 1f);

    public float MusicGain => Muted ? 0f : Math.Clamp(Master, 0f, 1f) * Math.Clamp(Music, 0f, 1f);
}
