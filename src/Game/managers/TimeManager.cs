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
    private DateTime sessionStartTime;

    protected override void Awake() => sessionStartTime = DateTime.Now;

    public void AwaitFrames(int frames, Action? action)
    {
        // A negative count is never reached; ending now keeps the routine from waking every frame for nothing.
        if (frames < 0)
            return;
        StartRoutine(FramesRoutine(frames, action));
    }

    public void AwaitSeconds(float seconds, Action? action) => StartRoutine(SecondsRoutine(seconds, action));

    public TimeSpan GetSessionTime() => DateTime.Now - sessionStartTime;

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
