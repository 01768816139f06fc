namespace Engine.Animation;

/// <summary>
/// A way from one state (or from any) to another. It fires when all it asks for holds: its trigger is set, every
/// condition holds, and the current state has played at least <see cref="ExitTime"/> of its clip. Firing consumes
/// the trigger and starts the target state from its beginning.
/// </summary>
public sealed class AnimationTransition
{
    /// <summary>The <see cref="From"/> of a transition that leaves whichever state is current.</summary>
    public const int AnyState = -1;

    public AnimationTransition(int from, int to, int trigger, IReadOnlyList<AnimationCondition> conditions, float? exitTime)
    {
        From = from;
        To = to;
        Trigger = trigger;
        Conditions = conditions.ToArray();
        ExitTime = exitTime;
    }

    /// <summary>The state it leaves, or <see cref="AnyState"/>.</summary>
    public int From { get; }

    public int To { get; }

    /// <summary>The trigger it waits for, or −1 for none.</summary>
    public int Trigger { get; }

    public IReadOnlyList<AnimationCondition> Conditions { get; }

    /// <summary>How much of its clip the current state must have played, as a fraction of the clip's length (1: to its end); null for no wait.</summary>
    public float? ExitTime { get; }
}
