/*
 * Checks when a routine resumes after yielding a wait, and what stops it. Tests start the Once
 * routine on a Host component, step the world in frames of 1/60 s and watch a flag or counter set
 * by its last action. StartRoutine runs the routine up to its first yield, so the frames counted
 * are those stepped after that call.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component;

    /// <summary>
    /// Waits are given as functions, so each is made inside the test that uses it. The frame count
    /// is seconds times 60 divided by the time scale: 0.5 s takes 30 frames at scale 1 and 15 at
    /// scale 2, while the realtime wait ignores the scale.
    /// </summary>
    public static TheoryData<string, Func<object?>, float, int> Waits => new()
    {
        // name, wait, time scale, frames of 1/60 s after which the routine must have resumed (and not one frame earlier)
        { "end of frame", () => WaitForEndOfFrame.Instance, 1f, 1 },
        { "next frame", () => null, 1f, 1 },
        { "three frames", () => new WaitForFrames(3), 1f, 3 },
        { "0.5 s scaled", () => new WaitForSeconds(0.5f), 1f, 30 },
        { "0.5 s scaled at time scale 2", () => new WaitForSeconds(0.5f), 2f, 15 },
        { "0.5 s unscaled at time scale 0", () => new WaitForSecondsRealtime(0.5f), 0f, 30 },
        { "first physics step", () => WaitForPhysicsStep.Instance, 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_resumes_on_its_frame_and_not_before(string name, Func<object?> wait, float timeScale, int frames)
    {
        var world = TestScenes.NewWorld();
        world.Time.TimeScale = timeScale;
        var host = world.CreateObject("host").AddComponent<Host>();
        // Gives the host its first frame beforehand, so the count below starts in a world that is
        // already running.
        world.Step(1f / 60f);
        var resumed = false;
        host.StartRoutine(Once(wait(), () => resumed = true));
        // Runs frames - 1 times, checking after each step that the wait still holds; with frames
        // at 1 it is skipped and the single step below must resume the routine.
        for (var i = 1; i < frames; i++)
        {
            world.Step(1f / 60f);
            Assert.False(resumed, $"{name}: resumed after {i} frames");
        }
        world.Step(1f / 60f);
        Assert.True(resumed, $"{name}: not resumed after {frames} frames");
    }

    [Fact]
    public void A_scaled_wait_makes_no_progress_at_time_scale_zero()
    {
        var world = TestScenes.NewWorld();
        world.Time.TimeScale = 0f;
        var host = world.CreateObject("host").AddComponent<Host>();
        var resumed = false;
        host.StartRoutine(Once(new WaitForSeconds(0.1f), () => resumed = true));
        // Two seconds of real time, twenty times the wait, pass without any scaled time passing.
        for (var i = 0; i < 120; i++)
            world.Step(1f / 60f);
        Assert.False(resumed);
        world.Time.TimeScale = 1f;
        // At scale 1 a wait of 0.1 s takes six frames; the seventh leaves room for float rounding
        // in the summed time.
        for (var i = 0; i < 7; i++)
            world.Step(1f / 60f);
        Assert.True(resumed);
    }

    [Fact]
    public void A_condition_is_tested_each_frame()
    {
        var world = TestScenes.NewWorld();
        var host = world.CreateObject("host").AddComponent<Host>();
        var open = false;
        var resumed = false;
        host.StartRoutine(Once(new WaitUntil(() => open), () => resumed = true));
        world.Step(1f / 60f);
        Assert.False(resumed);
        open = true;
        world.Step(1f / 60f);
        Assert.True(resumed);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var world = TestScenes.NewWorld();
        var host = world.CreateObject("host").AddComponent<Host>();
        var ran = false;
        // An iterator's body does not run until it is first advanced, so the flag being set
        // without any Step proves that StartRoutine advances it.
        host.StartRoutine(Once(null, () => { }, before: () => ran = true));
        Assert.True(ran);
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_when_stopped()
    {
        var world = TestScenes.NewWorld();
        var destroyed = world.CreateObject("a").AddComponent<Host>();
        var stopped = world.CreateObject("b").AddComponent<Host>();
        var resumed = 0;
        destroyed.StartRoutine(Once(null, () => resumed++));
        var routine = stopped.StartRoutine(Once(null, () => resumed++));
        // Two ways to end a routine before it resumes: destroying the owner's object and stopping
        // it by its handle. Both routines share one counter, so a resume of either makes the final
        // check fail.
        world.Destroy(destroyed.SceneObject);
        stopped.StopRoutine(routine);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.Equal(0, resumed);
        Assert.False(routine.IsRunning);
    }

    private static IEnumerator<object?> Once(object? wait, Action after, Action? before = null)
    {
        before?.Invoke();
        yield return wait;
        after();
    }
}
