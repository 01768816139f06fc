using System.Numerics;
using Engine.Core;
using Engine.Physics2D;

namespace Engine.Rendering;

/// <summary>
/// Bursts a particle effect where a contact of this object's colliders begins, when the bodies meet at least at
/// <see cref="MinimumSpeed"/>: dust where a ball lands, sparks where it strikes.
/// </summary>
public sealed class ContactBurst : Component, IContactHandler
{
    /// <summary>The effect to move to the contact point and emit; usually a child of this object.</summary>
    public ParticleBurst? Burst;

    /// <summary>Slower contacts (resting, rolling) make no burst; world units per second.</summary>
    public float MinimumSpeed = 2f;

    public void OnContactBegan(Contact2D contact)
    {
        if (Burst is not { } burst || !Exists(burst) || contact.RelativeVelocity.LengthSquared() < MinimumSpeed * MinimumSpeed)
            return;
        var z = burst.Transform.Position.Z;
        burst.Transform.Position = new Vector3(contact.Point, z);
        burst.Emit();
    }
}
