using System.Collections;

namespace Engine.Core;

/// <summary>A running routine: an iterator that its owner component resumes across frames.</summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly IEnumerator Body;
    internal RoutineWait Wait;
    internal long ResumeAt; // in ticks of the clock it waits on
    internal int ResumeFrame;
    internal int ScheduledPass;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

internal enum RoutineWait
{
    NextFrame,
    ScaledTime,
    RealTime,
    Condition,
    EndOfFrame,
    PhysicsStep,
    Routine,
}
