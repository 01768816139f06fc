/*
 * Checks that pausing a world freezes its physics, scaled clock, scaled waits and delayed
 * destroys, while real time and realtime waits run on. A falling ball, two routines and a doomed
 * object are set going, paused partway and then released. The time scale of 0.5 shows that pausing
 * leaves the chosen scale alone.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tests.Physics2D;

namespace Engine.Tests.Core;

public class PauseTests
{
    private sealed class Host : Component;

    private static IEnumerator After(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void A_paused_world_holds_its_simulation_and_scaled_clock_where_they_are_while_real_time_runs_on()
    {
        var scene = new PhysicsScene(new Vector2(0f, -10f));
        var world = scene.World;
        world.Time.TimeScale = 0.5f;
        var ball = PhysicsScene.BodyOf(scene.Ball("ball", Vector2.Zero));
        ball.Velocity = new Vector2(3f, 4f);
        var host = world.CreateObject("host").AddComponent<Host>();
        var doomed = world.CreateObject("doomed");
        // Due after 0.5 s of scaled time. At half speed a 0.02 s step adds 0.01 s, so 50 unpaused
        // steps are needed: 10 run before the pause and 51 after it.
        world.Destroy(doomed, 0.5f);
        var scaled = false;
        var real = false;
        host.StartRoutine(After(new WaitForSeconds(0.5f), () => scaled = true));
        host.StartRoutine(After(new WaitForSecondsRealtime(0.5f), () => real = true));
        scene.Steps(10);
        var (position, velocity, gameTime, realTime) = (ball.Position, ball.Velocity, world.Time.GameTime, world.Time.RealTime);

        world.Paused = true;
        scene.Steps(120);

        // Compared exactly, without a tolerance: a paused step may not change these values even
        // slightly.
        Assert.Equal((position, velocity, gameTime), (ball.Position, ball.Velocity, world.Time.GameTime));
        Assert.Equal(0f, world.Time.DeltaTime);
        Assert.Equal(realTime + 120 * Time.FixedDeltaTime, world.Time.RealTime, 3);
        Assert.True(real);
        Assert.False(scaled);
        Assert.False(doomed.IsDestroyed);
        Assert.Equal(0.5f, world.Time.TimeScale);

        world.Paused = false;
        scene.Steps(1);

        // The flight goes on from where it stood, at the kept time scale: half a step of the pre-pause velocity.
        Assert.InRange(ball.Position.X - position.X, 0f, 3f * Time.FixedDeltaTime);
        scene.Steps(50);
        Assert.True(scaled);
        Assert.True(doomed.IsDestroyed);
    }
}
