using Engine.Core;
using Engine.Physics2D;

/// <summary>A pickup: a ball passing through its trigger makes it vanish with a burst, and the level counts it.</summary>
public class Star : Component, ITriggerHandler
{
    private const float ParticleLifetimeSeconds = 2f;

    /// <summary>The burst shown when the star is picked up; a child of the star, inactive until then.</summary>
    public SceneObject? DestroyParticles;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.SceneObject.CompareTag(Bullet.BulletTag))
            return;
        SceneObject.SetActive(false);
        if (DestroyParticles is { IsDestroyed: false } particles)
        {
            particles.Transform.SetParent(null);
            particles.SetActive(true);
            World.Destroy(particles, ParticleLifetimeSeconds);
        }
        World.Messages.Publish(new MessagePlayerGotStar());
    }

    public void OnTriggerExit2D(Collider2D other)
    {
    }
}
