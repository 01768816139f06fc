namespace Engine.Animation;

/// <summary>One keyed property of a clip, on the animated object itself or on a descendant named by a path.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string targetPath, AnimatedProperty property, AnimationCurve curve)
    {
        TargetPath = targetPath;
        Property = property;
        Curve = curve;
    }

    /// <summary>A slash-separated path of child names from the animated object ("Lid/Glow"); empty for the object itself.</summary>
    public string TargetPath { get; }

    public AnimatedProperty Property { get; }

    public AnimationCurve Curve { get; }

    /// <summary>The active flag jumps at keys rather than blending between them: the value of the last key at or before <paramref name="time"/>.</summary>
    public bool IsOnAt(float time)
    {
        var value = Curve.Length == 0 ? 0f : Curve[0].Value;
        for (var i = 1; i < Curve.Length && Curve[i].Time <= time; i++)
            value = Curve[i].Value;
        return value >= 0.5f;
    }
}
