/*
 * Start runs a routine's body at once up to its first yield, and Advance turns each yielded object
 * into a wait kind plus a tick, frame, condition or awaited routine. The three resume methods then
 * walk the shared list in start order and call Advance again on those whose wait is over.
 * Stopping, failing and finishing only clear IsRunning; Compact drops the entries once a walk has
 * ended, so indexes hold still while bodies run.
 */
using System.Collections;

namespace Engine.Core;

/// <summary>
/// Resumes routines at three points of the frame: after the physics step, after the frame callbacks (time,
/// frames, conditions) and at the end of the frame. A routine that yields during a pass waits for the next pass.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Routine> routines = new();
    /// <summary>
    /// Number of the current pass, raised by frame, physics and end-of-frame passes alike. Advance
    /// stamps it on a routine so that the pass in which it yielded does not resume it.
    /// </summary>
    private int pass;

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Routines not yet finished or stopped; for diagnostics.</summary>
    public int RunningCount => routines.Count(r => r.IsRunning);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            world.Log.Warning($"A routine of {owner.GetType().Name} on '{owner.SceneObject.Name}' was not started: the object is inactive or destroyed.");
            routine.IsRunning = false;
            return routine;
        }
        // Listed before its first step, so a nested routine started by that step lands behind its
        // parent.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        // Only flags are changed, so a routine body may cause this call in the middle of a pass.
        foreach (var routine in routines)
        {
            if (routine.Owner == owner)
                routine.IsRunning = false;
        }
    }

    internal void ResumePhysicsStep() => ResumeWhere(RoutineWait.PhysicsStep);

    internal void ResumeEndOfFrame() => ResumeWhere(RoutineWait.EndOfFrame);

    /// <summary>The routine pass after the frame callbacks: time waits, frame waits, conditions, awaited routines.</summary>
    internal void ResumeFramePass()
    {
        pass++;
        var time = world.Time;
        // Bodies may start routines and lengthen the list; the end read here leaves those for a
        // later pass, and indexing tolerates the growth where foreach would throw.
        var end = routines.Count;
        for (var i = 0; i < end; i++)
        {
            var routine = routines[i];
            if (!IsLive(routine) || routine.ScheduledPass == pass)
                continue;
            // A parent stands ahead of the nested routine it awaits, so if the child ends in frame
            // 10's pass, the parent goes on in frame 11. Physics-step and end-of-frame waits fall
            // to the default, as ResumeWhere serves them.
            var due = routine.Wait switch
            {
                RoutineWait.NextFrame => time.FrameCount >= routine.ResumeFrame,
                RoutineWait.ScaledTime => time.FrameCount >= routine.ResumeFrame && time.GameTicks >= routine.ResumeAt,
                RoutineWait.RealTime => time.FrameCount >= routine.ResumeFrame && time.RealTicks >= routine.ResumeAt,
                RoutineWait.Condition => Check(routine),
                RoutineWait.Routine => routine.Awaited is not { IsRunning: true },
                _ => false,
            };
            if (due)
                Advance(routine);
        }
        Compact();
    }

    private void ResumeWhere(RoutineWait wait)
    {
        pass++;
        var end = routines.Count;
        for (var i = 0; i < end; i++)
        {
            var routine = routines[i];
            if (IsLive(routine) && routine.Wait == wait && routine.ScheduledPass != pass)
                Advance(routine);
        }
        Compact();
    }

    /// <summary>A routine whose owner was destroyed this frame ends now, not at the owner's teardown.</summary>
    private static bool IsLive(Routine routine)
    {
        // Only destruction is tested: an owner that merely turns inactive keeps its routines until
        // they are stopped.
        if (routine.IsRunning && routine.Owner.IsDestroyed)
            routine.IsRunning = false;
        return routine.IsRunning;
    }

    private bool Check(Routine routine)
    {
        try
        {
            return routine.Condition!();
        }
        catch (Exception exception)
        {
            Fail(routine, exception);
            return false;
        }
    }

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception exception)
        {
            Fail(routine, exception);
            return;
        }
        // The body may have stopped its own routine while running; what it yielded is then
        // ignored.
        if (!more || !routine.IsRunning)
        {
            routine.IsRunning = false;
            return;
        }

        var frame = world.Time.FrameCount;
        routine.ScheduledPass = pass;
        // A wait yielded inside a physics step may end in this frame's routine pass, which has not run yet.
        routine.ResumeFrame = world.Time.InPhysicsStep ? frame : frame + 1;
        switch (routine.Body.Current)
        {
            case WaitForSeconds seconds:
                routine.Wait = RoutineWait.ScaledTime;
                // Counted from the clock now, not from the previous deadline, so lateness adds up
                // over repeated waits. The frame limit set above still applies, so even a zero
                // wait yields.
                routine.ResumeAt = world.Time.GameTicks + Time.ToTicks(seconds.Seconds);
                break;
            case WaitForSecondsRealtime seconds:
                routine.Wait = RoutineWait.RealTime;
                routine.ResumeAt = world.Time.RealTicks + Time.ToTicks(seconds.Seconds);
                break;
            case WaitForFrames frames:
                routine.Wait = RoutineWait.NextFrame;
                // Three frames yielded in frame 10 give 11 + 2 = 13, or 12 from inside a physics
                // step; zero or less counts as one.
                routine.ResumeFrame += Math.Max(1, frames.Frames) - 1;
                break;
            case WaitUntil until:
                routine.Wait = RoutineWait.Condition;
                routine.Condition = until.Condition;
                break;
            case WaitForEndOfFrame:
                routine.Wait = RoutineWait.EndOfFrame;
                break;
            case WaitForPhysicsStep:
                routine.Wait = RoutineWait.PhysicsStep;
                break;
            case Routine awaited:
                routine.Wait = RoutineWait.Routine;
                routine.Awaited = awaited;
                break;
            case IEnumerator nested:
                routine.Wait = RoutineWait.Routine;
                // The child runs to its first yield here. If it ends at once or is refused, the
                // parent resumes in the next frame pass.
                routine.Awaited = Start(routine.Owner, nested);
                break;
            default:
                routine.Wait = RoutineWait.NextFrame;
                break;
        }
    }

    private void Fail(Routine routine, Exception exception)
    {
        // A routine awaiting this one sees it as ended and carries on; the exception goes no
        // further than the log.
        routine.IsRunning = false;
        world.Log.Error($"A routine of {routine.Owner.GetType().Name} on '{routine.Owner.SceneObject.Name}' failed: {exception}");
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < routines.Count; read++)
        {
            if (routines[read].IsRunning)
                routines[write++] = routines[read];
        }
        if (write < routines.Count)
            routines.RemoveRange(write, routines.Count - write);
    }
}
