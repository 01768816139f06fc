namespace Engine.Animation;

/// <summary>A state of a controller: the clip it plays and how fast.</summary>
public sealed class AnimationState
{
    public AnimationState(string name, AnimationClip clip, float speed, int speedParameter)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>The state's own playback rate; negative plays backwards.</summary>
    public float Speed { get; }

    /// <summary>The float parameter that multiplies <see cref="Speed"/>, or −1 for none.</summary>
    public int SpeedParameter { get; }
}
