namespace Engine.Animation;

/// <summary>A named motion: tracks keyed over <see cref="Length"/> seconds, played once or looped.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<AnimationTrack> tracks)
    {
        if (!(length >= 0f) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is a finite number of seconds, at least 0.");
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks.ToArray();
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }

    /// <summary>Where in the clip a state that has played for <paramref name="elapsed"/> seconds is: wrapped when looping, held at the ends otherwise.</summary>
    public float Sample(float elapsed)
    {
        if (Length <= 0f)
            return 0f;
        if (!Loop)
            return Math.Clamp(elapsed, 0f, Length);
        var wrapped = elapsed % Length;
        return wrapped < 0f ? wrapped + Length : wrapped;
    }
}
