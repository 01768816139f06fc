namespace Engine.Animation;

/// <summary>A test of one float parameter that a transition waits for: above or below a threshold, strictly.</summary>
public readonly struct AnimationCondition
{
    public AnimationCondition(int parameter, bool greater, float threshold)
    {
        Parameter = parameter;
        Greater = greater;
        Threshold = threshold;
    }

    /// <summary>The float parameter's index in its controller.</summary>
    public int Parameter { get; }

    /// <summary>True: holds while the parameter is above the threshold; false: while it is below.</summary>
    public bool Greater { get; }

    public float Threshold { get; }

    public bool HoldsFor(float value) => Greater ? value > Threshold : value < Threshold;
}
