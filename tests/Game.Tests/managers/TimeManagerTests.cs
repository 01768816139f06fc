/*
 * Checks waits counted in frames, waits counted in game seconds, and the session time. NewWorld
 * builds a world with the manager and a Journal on one object. The tests then step the world by
 * hand at 60 frames a second and look at when the actions ran. The session time is the exception:
 * it follows a TimeProvider, which ManualClock replaces so that the test can move it.
 */
using Engine.Core;

namespace Runtime.Managers.Tests;

public class TimeManagerTests
{
    /// <summary>Asks for a wait from inside a frame callback and writes down the frame phases around it.</summary>
    private sealed class Journal : Component
    {
        public readonly List<string> Entries = new();
        public Action? AtFirstUpdate;

        protected override void Update()
        {
            Entries.Add($"update {World.Time.FrameCount}");
            // The field is cleared before the call, so the request is made in one frame only.
            var ask = AtFirstUpdate;
            AtFirstUpdate = null;
            ask?.Invoke();
        }

        protected override void LateUpdate() => Entries.Add($"late {World.Time.FrameCount}");
    }

    /// <summary>A clock that moves only when told.</summary>
    private sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// Starts away from zero, so a session time of zero has to come from a difference and not
        /// from the raw reading.
        /// </summary>
        public long Ticks { get; set; } = 1_000_000;

        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so adding the ticks of 90 seconds moves the
        /// clock by exactly 90 seconds.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Ticks;
    }

    private static (World, TimeManager, Journal) NewWorld(TimeProvider? clock = null)
    {
        var world = new World();
        // The clock has to be in the context before the manager is added, so that the manager can
        // find it from the start.
        if (clock is not null)
            world.Context.Set(clock);
        world.Scenes.CreateEmpty("Root");
        var root = world.CreateObject("GameManager");
        return (world, root.AddComponent<TimeManager>(), root.AddComponent<Journal>());
    }

    [Theory]
    [InlineData(0, new[] { "update 1", "action 1", "returned", "late 1" })]
    [InlineData(1, new[] { "update 1", "returned", "late 1", "action 1", "update 2", "late 2" })]
    [InlineData(3, new[] { "update 1", "returned", "late 1", "update 2", "late 2", "update 3", "late 3", "action 3", "update 4", "late 4" })]
    public void AwaitFramesRunsTheActionAtTheNthFrameEndFromNow(int frames, string[] expected)
    {
        var (world, time, journal) = NewWorld();
        journal.AtFirstUpdate = () =>
        {
            time.AwaitFrames(frames, () => journal.Entries.Add($"action {world.Time.FrameCount}"));
            journal.Entries.Add("returned");
        };

        // Runs one frame more than the wait, to show that the action comes before the next update.
        for (var frame = 0; frame <= frames; frame++)
            world.Step(1f / 60f);

        Assert.Equal(expected, journal.Entries);
    }

    [Fact]
    public void AwaitFramesWithANegativeCountNeverRunsTheAction()
    {
        var (world, time, _) = NewWorld();
        var calls = 0;

        time.AwaitFrames(-1, () => calls++);
        for (var frame = 0; frame < 120; frame++)
            world.Step(1f / 60f);

        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1.5f, 90)]
    public void AwaitSecondsRunsTheActionFromTheRoutineOnceTheGameTimeHasPassed(float seconds, int frame)
    {
        var (world, time, _) = NewWorld();
        var calledAt = new List<int>();

        time.AwaitSeconds(seconds, () => calledAt.Add(world.Time.FrameCount));
        Assert.Empty(calledAt);
        // The 30 spare frames would reveal a second call.
        for (var i = 0; i < frame + 30; i++)
            world.Step(1f / 60f);

        Assert.Equal([frame], calledAt);
    }

    [Fact]
    public void AwaitSecondsFollowsTheScaledClock()
    {
        var (world, time, _) = NewWorld();
        var called = false;
        // With the scale at 0, sixty frames add no game time, so the wait makes no progress.
        world.Time.TimeScale = 0f;

        time.AwaitSeconds(0.1f, () => called = true);
        for (var i = 0; i < 60; i++)
            world.Step(1f / 60f);
        Assert.False(called);

        world.Time.TimeScale = 1f;
        // 0.1 s is six frames; the seventh leaves room for rounding.
        for (var i = 0; i < 7; i++)
            world.Step(1f / 60f);
        Assert.True(called);
    }

    [Fact]
    public void WaitsWithoutAnActionRunToTheirEndQuietly()
    {
        var (world, time, _) = NewWorld();
        var errors = new List<string>();
        world.Log.AddSink((level, line) => { if (level != LogLevel.Info) errors.Add(line); });

        time.AwaitFrames(0, null);
        time.AwaitFrames(2, null);
        time.AwaitSeconds(0.05f, null);
        for (var i = 0; i < 10; i++)
            world.Step(1f / 60f);

        Assert.Empty(errors);
        // The longest wait, 0.05 s, is three frames, so after ten no routine may be left running.
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void SessionTimeStartsAtZeroAndFollowsTheClockNotTheGame()
    {
        var clock = new ManualClock();
        var (world, time, _) = NewWorld(clock);
        Assert.Equal(TimeSpan.Zero, time.GetSessionTime());

        // The step moves the game by half a frame's time while the clock moves 90 s. An answer of
        // exactly 90 s shows that neither the step nor the scale counts.
        world.Time.TimeScale = 0.5f;
        world.Step(1f / 60f);
        clock.Ticks += TimeSpan.FromSeconds(90).Ticks;

        Assert.Equal(TimeSpan.FromSeconds(90), time.GetSessionTime());
    }
}
