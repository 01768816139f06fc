using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Physics2D;

/// <summary>Moves its object at a constant velocity and turn rate each physics step, the way an animation moves a platform.</summary>
internal sealed class Slide : Component
{
    public Vector3 Velocity;
    public float DegreesPerSecond;

    protected internal override void FixedUpdate()
    {
        Transform.Position += Velocity * World.Time.DeltaTime;
        if (DegreesPerSecond != 0f)
            Transform.Rotation = Rotation.AngleAxis(DegreesPerSecond * World.Time.DeltaTime, Vector3.UnitZ) * Transform.Rotation;
    }
}
