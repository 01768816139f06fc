/*
 * Takes a bare world through a simulated week in one-minute steps, then checks sixty ordinary
 * frames against exact expectations. A small component counts physics steps and notes the frame in
 * which its wait ends, while two linear tweens, one on scaled and one on unscaled time, add their
 * values to lists. The world stays entered throughout.
 */
using System.Collections;
using Engine.Core;
using Ostratools;
using static Ostratools.Tween;

namespace Game.Tests;

/// <summary>A game left running for a week keeps time as on its first day: frames, physics steps, waits and tweens.</summary>
public sealed class LongUptimeTests
{
    private const float Frame = 1f / 60f;
    private const double Week = 7 * 24 * 3600;

    private sealed class Clockwork : Component
    {
        public int PhysicsSteps;
        /// <summary>
        /// Stays -1 until the wait ends.
        /// </summary>
        public int WaitEndedAtFrame = -1;

        public void WaitOneSecond() => StartRoutine(Wait());

        protected override void FixedUpdate() => PhysicsSteps++;

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            WaitEndedAtFrame = World.Time.FrameCount;
        }
    }

    [Fact]
    public void After_seven_days_frames_physics_steps_waits_and_tweens_keep_their_time()
    {
        var world = new World();
        using var entered = world.Enter();
        world.Scenes.CreateEmpty("Uptime");
        var clockwork = world.CreateObject("Clockwork").AddComponent<Clockwork>();
        TweenModule.TweenIsActive(0);

        // A week in frames of a minute: the clocks add up the same ticks as in frames of 1/60 s.
        world.Time.MaximumDeltaTime = 60f;
        for (var minute = 0; minute < Week / 60; minute++)
            world.Step(60f);
        world.Time.MaximumDeltaTime = 1f / 3f;
        Assert.Equal(Week, world.Time.GameTime);
        // Fifty physics steps a second over 604800 s make 30240000, or 3000 in each one-minute
        // frame.
        Assert.Equal(Week * 50, clockwork.PhysicsSteps);

        var start = world.Time.FrameCount;
        clockwork.WaitOneSecond();
        var scaled = new List<float>();
        var unscaled = new List<float>();
        TweenModule.TweenFloat(scaled.Add, 0f, 1f, 1f, scaledTime: true, tweenType: TweenType.Linear);
        TweenModule.TweenFloat(unscaled.Add, 0f, 1f, 1f, scaledTime: false, tweenType: TweenType.Linear);
        var stepsPerFrame = new List<int>();
        for (var frame = 1; frame <= 60; frame++)
        {
            var before = clockwork.PhysicsSteps;
            world.Step(Frame);
            stepsPerFrame.Add(clockwork.PhysicsSteps - before);
            Assert.Equal(Frame, world.Time.DeltaTime);
        }

        // Six frames last 0.1 s and hold five physics steps of 0.02 s. The first frame reaches
        // only 16.7 ms, so it has none; the second reaches 33.3 ms and takes one.
        Assert.Equal(Enumerable.Repeat<int[]>([0, 1, 1, 1, 1, 1], 10).SelectMany(steps => steps), stepsPerFrame);
        Assert.Equal(Week + 1, world.Time.GameTime);
        Assert.Equal(start + 60, clockwork.WaitEndedAtFrame);
        foreach (var values in new[] { scaled, unscaled })
        {
            Assert.Equal(60, values.Count);
            for (var frame = 1; frame < 60; frame++)
                Assert.Equal(frame / 60f, values[frame - 1], 1e-6f);
            // The last value must be exactly 1, without the tolerance allowed to the 59 before it.
            Assert.Equal(1f, values[^1]);
        }
    }
}
