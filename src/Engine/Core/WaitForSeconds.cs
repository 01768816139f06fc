namespace Engine.Core;

/// <summary>Resumes a routine once this many seconds of scaled game time have passed; frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
