namespace Engine.Core;

/// <summary>Resumes a routine after the next physics step, once that step's contacts and triggers were delivered.</summary>
public sealed class WaitForPhysicsStep : YieldInstruction
{
    public static readonly WaitForPhysicsStep Instance = new();
}
