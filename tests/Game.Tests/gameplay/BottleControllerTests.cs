/*
 * Checks how a bottle breaks, how its shards fly and are switched off, and when it counts as at
 * rest. Tests build bottles through the Bottle helper, which counts crushes in a shared field, and
 * mostly break them with a ball from Throw or by calling Crush. A hard contact first hides the
 * bottle and frees the shards, and the crush itself follows one physics step later, so several
 * tests step once more before reading isBroken. The timing tests look shortly before and shortly
 * after each limit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Services;

namespace Runtime.Gameplay.Tests;

public class BottleControllerTests
{
    private readonly PlayWorld play = new();
    private int crushes;

    private BottleController Bottle(Vector2 position, float gravityScale = 0f, Transform? parent = null)
    {
        var bottle = play.Bottle(position, gravityScale, parent: parent);
        // Counting the event, rather than reading isBroken alone, shows a second crush of the same
        // bottle.
        bottle.OnCrush += () => crushes++;
        return bottle;
    }

    /// <summary>A floating ball thrown at the bottle's middle from 1.5 units away, against <paramref name="velocity"/>.</summary>
    private Bullet Throw(BottleController bottle, Vector2 velocity)
    {
        // Starts the ball 1.5 units back along its own path: a velocity of (0, -8) puts it 1.5
        // above the bottle. The velocity must not be zero, since normalizing it would give NaN.
        var start = new Vector2(bottle.Transform.Position.X, bottle.Transform.Position.Y) - Vector2.Normalize(velocity) * 1.5f;
        var ball = play.Ball<Bullet>(start);
        ball.GetComponent<RigidBody2D>()!.Velocity = velocity;
        return ball;
    }

    private void RunUntilTouching(BottleController bottle, Bullet ball)
    {
        var body = ball.GetComponent<RigidBody2D>()!;
        var before = body.Velocity;
        // The thrown ball floats, so its velocity stays exactly the same until something touches
        // it, and any change means contact. After 200 steps without one the assertion below fails.
        for (var step = 0; step < 200 && body.Velocity == before; step++)
            play.PhysicsSteps();
        Assert.NotEqual(before, body.Velocity);
    }

    /// <summary>
    /// Squared speeds around the tolerance of 5: 2.2² = 4.84 holds and 2.3² = 5.29 breaks;
    /// diagonally 1.5² + 1.5² = 4.5 holds and 1.6² + 1.6² = 5.12 breaks. The diagonal cases show
    /// that both components count.
    /// </summary>
    [Theory]
    [InlineData(2.2f, 0f, false)]
    [InlineData(2.3f, 0f, true)]
    [InlineData(1.5f, 1.5f, false)]
    [InlineData(1.6f, 1.6f, true)]
    // Exactly at the tolerance: 2² + 1² = 5.
    [InlineData(2f, 1f, false)]
    public void ItBreaksOnlyWhenTheSquaredRelativeSpeedExceedsTheTolerance(float x, float y, bool breaks)
    {
        var bottle = Bottle(Vector2.Zero);
        bottle.bottleCrashTolerance = 5f;
        var ball = Throw(bottle, new Vector2(x, y));

        RunUntilTouching(bottle, ball);
        // The crush comes a step after the contact, so a few more steps are run before reading the
        // outcome.
        play.PhysicsSteps(5);

        Assert.Equal(breaks, bottle.isBroken);
        Assert.Equal(breaks ? 1 : 0, crushes);
        Assert.Equal(!breaks, bottle.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(0f, 6f)]
    [InlineData(0f, -6f)]
    [InlineData(-4f, 4f)]
    public void AHardContactHidesTheBottleAndPushesEveryShardDownOrSidewaysAFifthOfAFrameBeforeTheCrush(float x, float y)
    {
        var bottle = Bottle(Vector2.Zero);
        // Noted in the bottle's own space, so that the places can be compared after the hit even
        // if the bottle has moved or turned.
        var shardPlaces = bottle.Broken!.Transform.Children.Select(shard => bottle.Transform.InverseTransformPoint(shard.Position)).ToList();
        var ball = Throw(bottle, new Vector2(x, y));
        var ballBody = ball.GetComponent<RigidBody2D>()!;
        var bottleBody = bottle.GetComponent<RigidBody2D>()!;

        Vector2 approach;
        do
        {
            // Read before every step, because the contact changes both velocities. When the loop
            // ends this holds the approach speed just before the hit.
            approach = ballBody.Velocity - bottleBody.Velocity;
            play.PhysicsSteps();
        }
        while (bottle.GetComponent<SpriteRenderer>()!.Enabled);

        // The picture is already gone, but the bottle is neither broken nor counted until the next
        // step.
        Assert.False(bottle.isBroken);
        Assert.Equal(0, crushes);
        var shards = play.World.FindAll<RigidBody3D>();
        Assert.Equal(3, shards.Count);
        // A fortieth of the approach velocity, with the vertical part always turned downward: (-4,
        // 4) gives (-0.1, -0.1), and both (0, 6) and (0, -6) give (0, -0.15). Dividing by a
        // shard's mass turns this push into its velocity.
        var push = new Vector3(approach.X / 40f, -MathF.Abs(approach.Y) / 40f, 0f);
        // The shards found in the world are matched by index with the places noted earlier, so
        // both lists must have the same order.
        for (var i = 0; i < shards.Count; i++)
        {
            Assert.Null(shards[i].Transform.Parent);
            Assert.True(shards[i].SceneObject.ActiveInHierarchy);
            Assert.True(Vector3.Distance(bottle.Transform.TransformPoint(shardPlaces[i]), shards[i].Transform.Position) < 1e-4f, $"shard {i} kept its place");
            Assert.True(Vector3.Distance(push / shards[i].Mass, shards[i].Velocity) < 1e-4f, $"shard {i}: {shards[i].Velocity}, pushed by {push}");
            Assert.True(shards[i].AngularVelocity.LengthSquared() > 0f);
        }

        play.PhysicsSteps();
        Assert.True(bottle.isBroken);
        Assert.Equal(1, crushes);
        Assert.True(bottle.Broken!.ActiveSelf);
        Assert.False(bottle.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.True(bottle.CrushParticles!.ActiveInHierarchy);
        // The particles must have left the bottle's hierarchy.
        Assert.Null(bottle.CrushParticles.Transform.Parent);
    }

    [Fact]
    public void SeveralHardContactsCrushItOnceAndOnlyTheFirstPushesTheShards()
    {
        var bottle = Bottle(Vector2.Zero);
        var fromLeft = Throw(bottle, new Vector2(8f, 0f));
        var fromRight = Throw(bottle, new Vector2(-8f, 0f));
        RunUntilTouching(bottle, fromLeft);
        play.PhysicsSteps(3);
        // Thrown from above after the bottle has been crushed, to show that a late ball adds
        // neither a crush nor a push.
        var third = Throw(bottle, new Vector2(0f, -8f));
        play.Seconds(1f);

        Assert.Equal(1, crushes);
        Assert.NotSame(fromLeft, fromRight);
        var velocities = play.World.FindAll<RigidBody3D>().Select(shard => shard.Velocity.X).Distinct().ToList();
        // Each side contact would push by 8 / 40 = 0.2, in opposite directions. Had both counted
        // they would cancel and leave the shards with no sideways speed.
        Assert.True(MathF.Abs(Assert.Single(velocities)) > 0.3f, "every shard moves sideways alike, pushed by one contact");
        Assert.NotNull(third);
    }

    [Fact]
    public void FallingOutOfTheViewCrushesItInTheFirstFrameOutOfView()
    {
        var bottle = Bottle(new Vector2(0f, -9f), gravityScale: 1f);
        // The bottle must be whole in every step that still shows it, and broken after the very
        // step that takes it out of view.
        while (bottle.IsVisible())
        {
            Assert.False(bottle.isBroken);
            play.PhysicsSteps();
        }
        Assert.True(bottle.isBroken);
        Assert.Equal(1, crushes);
        Assert.False(bottle.GetComponent<BoxCollider2D>()!.Enabled);
        play.Seconds(1f);
        Assert.Equal(1, crushes);
    }

    /// <summary>
    /// A shard of a crushed bottle placed and set moving: (x, y) in the 11.25 × 20 view around the origin, its
    /// velocity, whether gravity pulls it. After the given seconds it is switched off, or still moves as before.
    /// </summary>
    [Theory]
    [InlineData(0f, -9f, 0f, 0f, true, 1f, true)]        // falls out of the bottom of the view
    [InlineData(0f, 0f, 0.5f, -0.2f, false, 2f, false)]  // drifts on screen
    [InlineData(8f, 9f, 0f, 0f, true, 0.5f, false)]      // beside the view but not yet below it: still falling
    [InlineData(8f, 9f, 0f, 0f, true, 3f, true)]         // ... and then below it
    [InlineData(0f, -13f, 0f, 2f, false, 1f, false)]     // below the view, rising back into it
    [InlineData(9f, 0f, 0f, 0f, false, 0.5f, true)]      // at rest beside the view, nothing pulling it
    [InlineData(6.2f, 0f, 0f, 0f, false, 0.5f, false)]   // at rest just beside the view, where a shake might show it
    public void AShardThatTheCameraCanNeverSeeAgainIsSwitchedOffAndOneInViewIsLeftAlone(
        float x, float y, float velocityX, float velocityY, bool gravity, float seconds, bool switchedOff)
    {
        // The view reaches 5.625 units to either side, so a shard at x = 6.2 is about 0.6 outside
        // and one at x = 9 about 3.4 outside.
        var bottle = Bottle(Vector2.Zero);
        var shard = bottle.Broken!.Transform.GetChild(0);
        var body = shard.SceneObject.GetComponent<RigidBody3D>()!;
        bottle.Crush();
        // The other shards are left floating where the bottle broke, as a control that must stay
        // switched on.
        foreach (var other in bottle.Broken.Transform.Children.Skip(1))
            other.SceneObject.GetComponent<RigidBody3D>()!.UseGravity = false;
        shard.Position = new Vector3(x, y, 0f);
        body.Velocity = new Vector3(velocityX, velocityY, 0f);
        body.UseGravity = gravity;

        play.Seconds(seconds);
        Assert.Equal(!switchedOff, shard.SceneObject.ActiveInHierarchy);
        // The place is compared after another half second: a switched-off shard must not have
        // moved, while one still simulated must have. A resting shard without gravity would stay
        // put either way, so it gets no check.
        var there = shard.Position;
        play.Seconds(0.5f);

        if (switchedOff)
            Assert.Equal(there, shard.Position);
        else if (gravity || velocityX != 0f || velocityY != 0f)
            Assert.NotEqual(there, shard.Position);
        // The other shards rest where the bottle broke, in view.
        Assert.All(bottle.Broken.Transform.Children.Skip(1), other => Assert.True(other.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void ShardsThatAContactScattersAreSwitchedOffOnceTheyHaveFallenOutOfTheViewAndNeverInSight()
    {
        var bottle = Bottle(new Vector2(0f, -7f));
        var shards = bottle.Broken!.Transform.Children.Select(shard => shard.SceneObject).ToList();
        Throw(bottle, new Vector2(0f, -8f));

        // Runs until the bottle is broken and every shard is off. Both conditions are needed,
        // since the shards may be inactive before the break too.
        for (var frame = 0; !bottle.isBroken || shards.Any(shard => shard.ActiveInHierarchy); frame++)
        {
            Assert.True(frame < 300, "the shards are still simulated 5 s after the break");
            play.PhysicsSteps();
            // Shards still attached to the bottle are passed over; the rule concerns those already
            // set free.
            foreach (var shard in shards.Where(shard => shard.Transform.Parent is null))
            {
                var inSight = play.Camera.IsVisible(shard.GetComponent<SpriteRenderer>()!.Bounds);
                Assert.True(shard.ActiveInHierarchy || !inSight, $"{shard.Name} switched off in sight");
            }
        }

        Assert.True(bottle.isBroken);
        Assert.All(shards, shard => Assert.Null(shard.Transform.Parent));
        // Once switched off, the shards must stay exactly where they were, so nothing moves them
        // any more.
        var places = shards.Select(shard => shard.Transform.Position).ToList();
        play.Seconds(1f);
        Assert.Equal(places, shards.Select(shard => shard.Transform.Position));
    }

    [Fact]
    public void FramesWithShardsFallingThroughTheViewAllocateNothing()
    {
        // Near the top of the view, so the shards have most of its height to fall through while
        // the frames are measured.
        var bottle = Bottle(new Vector2(0f, 8f));
        Throw(bottle, new Vector2(0f, -8f));
        play.Frames(10);
        Assert.True(bottle.isBroken);

        Assert.Equal(0, Game.Tests.SteadyState.LeastAllocated(3, () => play.Frames(10)));
        // Shows that the measured frames still had live shards; otherwise zero allocation would
        // prove nothing.
        Assert.Contains(play.World.FindAll<RigidBody3D>(), shard => shard.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void CrushingAHangingBottleLetsGoOfItsRopeAndDestroysWhatItHungFrom()
    {
        var hanger = play.Object("Hanger", new Vector2(0f, 4f));
        var bottle = Bottle(new Vector2(0f, 2f), gravityScale: 1f, parent: hanger.Transform);
        var rope = bottle.SceneObject.AddComponent<RopeConnection>();
        rope.ConnectedAnchor = new Vector2(0f, 4f);
        play.Seconds(0.5f);
        // Makes sure the rope really holds before the crush, so that the later checks show a
        // release.
        Assert.True(rope.IsConnected);

        bottle.Crush();
        play.PhysicsSteps();

        Assert.False(rope.Enabled);
        Assert.False(rope.IsConnected);
        // The bottle has to leave its parent, or destroying the hanger would take the bottle along
        // with it.
        Assert.Null(bottle.Transform.Parent);
        Assert.True(hanger.IsDestroyed);
        Assert.False(bottle.SceneObject.IsDestroyed);
        Assert.Equal(1, crushes);
    }

    [Fact]
    public void ItRestsTwoSecondsAfterComingToRestAndMovesAgainAtTheFirstFastStep()
    {
        var bottle = Bottle(Vector2.Zero);
        var body = bottle.GetComponent<RigidBody2D>()!;
        play.Seconds(1.9f);
        Assert.False(bottle.isStopped);
        play.Seconds(0.2f);
        Assert.True(bottle.isStopped);

        // 0.6 units/s counts as moving and wakes the bottle within one step; 0.4 below counts as
        // slow, so the 2 s start afresh from there.
        body.Velocity = new Vector2(0.6f, 0f);
        play.PhysicsSteps();
        Assert.False(bottle.isStopped);

        body.Velocity = new Vector2(0.4f, 0f);
        play.Seconds(1.9f);
        Assert.False(bottle.isStopped);
        play.Seconds(0.2f);
        Assert.True(bottle.isStopped);
    }

    [Fact]
    public void AfterTheTimeLimitedTestItRestsThreeSecondsLaterEvenWhileMoving()
    {
        var bottle = Bottle(Vector2.Zero);
        var body = bottle.GetComponent<RigidBody2D>()!;
        body.Velocity = new Vector2(0.4f, 0f);
        play.Seconds(1f);

        bottle.CheckVelocityLimitedTime();
        // The second call must not restart the wait: rest is still due 3 s after the first.
        bottle.CheckVelocityLimitedTime();
        // Fast enough to keep a bottle awake under the usual rule, so the rest that follows can
        // come only from the time limit.
        body.Velocity = new Vector2(0.3f, 3f);
        play.Seconds(2.9f);
        Assert.False(bottle.isStopped);
        play.Seconds(0.2f);
        Assert.True(bottle.isStopped);
        // The bottle keeps its speed here, yet must not wake up again as it would without the time
        // limit.
        play.Seconds(1f);
        Assert.True(bottle.isStopped);
    }
}
