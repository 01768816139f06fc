/*
 * Puts a ball just above a pad's trigger zone and checks whether the pad throws it upwards. The
 * tag and the component are varied separately to show that both are needed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;

namespace Mechanisms.Tests;

/// <summary>A bare pad made in code, without an animation, under the game's gravity.</summary>
public class JumperRecognitionTests
{
    private readonly MechanismWorld world = new(new Vector2(0f, -9.81f));

    [Theory]
    [InlineData(Bullet.BulletTag, true, true)]
    [InlineData(Bullet.BulletTag, false, false)]
    [InlineData(SceneObject.Untagged, true, false)]
    public void Only_a_cannonball_with_its_component_is_launched(string tag, bool hasBullet, bool launched)
    {
        var pad = world.Object("Pad", Vector2.Zero, layer: MechanismWorld.TriggerLayer);
        var zone = pad.AddComponent<BoxCollider2D>();
        zone.IsTrigger = true;
        zone.Size = new Vector2(1f, 0.4f);
        pad.AddComponent<Jumper>().JumpForce = 12f;
        var body = world.Ball("Ball", new Vector2(0f, 0.3f));
        body.SceneObject.Tag = tag;
        if (hasBullet)
            body.SceneObject.AddComponent<BulletIndependent>();

        world.Steps(3);

        // Gravity alone pulls the ball down during the three steps, so an upward speed above 5 has
        // to come from the pad.
        Assert.Equal(launched, body.Velocity.Y > 5f);
        Assert.Empty(world.LinesAt(LogLevel.Error));
    }
}
