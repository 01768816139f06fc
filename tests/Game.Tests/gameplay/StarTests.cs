/*
 * Checks how a star reacts to bodies flying through its trigger circle, in a small physics world
 * that the constructor builds anew for each test. The star gets an inactive child burst to
 * release, and a subscription counts the pickup messages. Each test throws balls from the left,
 * runs the world on, and reads the outcome from the star's active state, the burst and the count.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using R3;

namespace Runtime.Gameplay.Tests;

public class StarTests
{
    private readonly PlayWorld play = new();
    private readonly Star star;
    private readonly SceneObject particles;
    private int messages;

    public StarTests()
    {
        var obj = play.Object("Star", new Vector2(0f, 0f));
        var zone = obj.AddComponent<CircleCollider2D>();
        zone.Radius = 0.5f;
        zone.IsTrigger = true;
        star = obj.AddComponent<Star>();
        particles = play.Object("DestroyParticles", Vector2.Zero, obj.Transform);
        particles.AddComponent<ParticleBurst>();
        // Inactive from the start, so finding the burst active later proves that the pickup
        // switched it on.
        particles.SetActive(false);
        star.DestroyParticles = particles;
        play.World.Messages.Receive<MessagePlayerGotStar>().Subscribe(_ => messages++);
    }

    /// <summary>A ball that flies through the star from its left.</summary>
    private Bullet Throw(string tag, float height = 0f)
    {
        var ball = play.Ball<Bullet>(new Vector2(-2f, height));
        ball.SceneObject.Tag = tag;
        // From x = -2 at 8 units a second the ball needs about 0.25 s to reach the star's centre,
        // well within the second the tests allow.
        ball.GetComponent<RigidBody2D>()!.Velocity = new Vector2(8f, 0f);
        return ball;
    }

    [Fact]
    public void ABodyWithoutTheBulletTagPassesThroughAndTheStarStays()
    {
        Throw(SceneObject.Untagged);
        play.Seconds(1f);

        Assert.True(star.SceneObject.ActiveSelf);
        Assert.False(particles.ActiveSelf);
        Assert.Equal(0, messages);
    }

    [Fact]
    public void ABallPicksItUpOnceWithABurstThatOutlivesTheStarForTwoSeconds()
    {
        // Both balls fly 0.1 off the centre of a circle of radius 0.5 and arrive together, so a
        // pickup handled per contact would send two messages.
        Throw(Bullet.BulletTag, height: 0.1f);
        Throw(Bullet.BulletTag, height: -0.1f);
        var steps = 0;
        while (star.SceneObject.ActiveSelf)
        {
            play.PhysicsSteps();
            // The bound turns a missed pickup into a failure instead of an endless loop.
            Assert.True(++steps < 50, "no ball picked the star up");
        }
        play.Seconds(0.3f);

        Assert.Equal(1, messages);
        Assert.True(particles.ActiveInHierarchy);
        // A child of an inactive object is not active in the hierarchy, so the burst has to leave
        // the star to be seen.
        Assert.Null(particles.Transform.Parent);
        Assert.Equal(star.Transform.Position, particles.Transform.Position);

        play.Seconds(1.6f);
        Assert.False(particles.IsDestroyed);
        // The waits add up to 0.3 + 1.6 = 1.9 s with the burst alive, then 2.1 s with it gone,
        // which brackets the two seconds.
        play.Seconds(0.2f);
        Assert.True(particles.IsDestroyed);
        Assert.Equal(1, messages);
    }
}
