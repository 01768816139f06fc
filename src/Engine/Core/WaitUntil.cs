namespace Engine.Core;

/// <summary>Resumes a routine in the first routine pass in which the condition holds; tested once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}
