namespace Runtime.Types;

/// <summary>The three volumes of the player's settings: everything, the sound effects, the music.</summary>
public enum VolumeChannel
{
    Master,
    Effects,
    Music,
}
