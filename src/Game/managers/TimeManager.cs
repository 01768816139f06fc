using System.Collections;
using Engine.Core;
using Runtime.Managers.Interfaces;

namespace Runtime.Managers;

/// <summary>
/// Delayed actions. Its routines run on the game manager's object in the root scene, so a wait asked for by a
/// level outlives that level's scene. A pending wait cannot be cancelled.
/// </summary>
public class TimeManager : Component, ITimeManager
{
    private TimeProvider clock = TimeProvider.System;
    private long sessionStart;

    /// <summary>
    /// Notes the session's start on the world's clock (<see cref="TimeProvider"/> in its context, else the system's).
    /// The clock's monotonic stamp, not the local date and time, which jumps when the clock is set or daylight saving
    /// begins or ends and would put an hour into, or take one out of, the session.
    /// </summary>
    protected override void Awake()
    {
        clock = World.Context.Get<TimeProvider>() ?? TimeProvider.System;
        sessionStart = clock.GetTimestamp();
    }

    public void AwaitFrames(int frames, Action? action)
    {
        // A negative count is never reached; ending now keeps the routine from waking every frame for nothing.
        if (frames < 0)
            return;
        StartRoutine(FramesRoutine(frames, action));
    }

    public void AwaitSeconds(float seconds, Action? action) => StartRoutine(SecondsRoutine(seconds, action));

    public TimeSpan GetSessionTime() => clock.GetElapsedTime(sessionStart);

    private static IEnumerator FramesRoutine(int frames, Action? action)
    {
        for (var counter = 0; counter != frames; counter++)
            yield return WaitForEndOfFrame.Instance;
        action?.Invoke();
    }

    private static IEnumerator SecondsRoutine(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }
}
