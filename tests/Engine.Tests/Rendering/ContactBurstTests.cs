/*
 * Drops a ball onto a floor and checks that the contact moves a waiting particle burst to the
 * landing point only when the impact is fast enough.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Physics2D;

namespace Engine.Tests.Rendering;

public class ContactBurstTests
{
    [Theory]
    [InlineData(3f, true)]
    [InlineData(0.02f, false)]
    public void A_landing_bursts_at_the_contact_point_only_when_it_is_hard_enough(float dropHeight, bool bursts)
    {
        var scene = new PhysicsScene();
        var floor = scene.Box("floor", Vector2.Zero, new Vector2(6, 1));
        var burst = scene.Object("dust", new Vector2(0, 5)).AddComponent<ParticleBurst>();
        var contactBurst = floor.SceneObject.AddComponent<ContactBurst>();
        contactBurst.Burst = burst;
        contactBurst.MinimumSpeed = 2f;
        // The floor's top is at y = 0.5, so dropHeight is the free fall. Landing speed grows with
        // the root of the height: falls 150 times apart land about 12 times apart in speed, on
        // either side of MinimumSpeed.
        scene.Ball("ball", new Vector2(1, 0.5f + 0.25f + dropHeight));

        scene.Steps(60);

        // The burst waits high above the floor until a contact moves it to where the ball landed.
        var landed = Vector2.Distance(new Vector2(1, 0.5f), new Vector2(burst.Transform.Position.X, burst.Transform.Position.Y)) < 0.3f;
        Assert.Equal(bursts, landed);
    }
}
