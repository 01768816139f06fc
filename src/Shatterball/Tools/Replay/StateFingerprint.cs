using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Physics3D;

namespace Shatterball.Tools.Replay;

/// <summary>
/// A short digest of where everything in a world stands: the active flag, local position, rotation and scale of
/// every live object in load and creation order, and the velocities of its rigid bodies, bit for bit. Two replays
/// that end with the same fingerprint simulated alike to the last bit, which a won level and its stars alone do not
/// show: a difference in the last bit of one position changes the fingerprint long before it changes an outcome.
/// </summary>
public static class StateFingerprint
{
    public static uint Of(World world)
    {
        var hash = 2166136261u;
        foreach (var scene in world.Scenes.Loaded)
            hash = Add(hash, scene);
        return Add(hash, world.Scenes.Persistent);
    }

    private static uint Add(uint hash, Scene scene)
    {
        foreach (var obj in scene.Objects)
        {
            if (obj.IsDestroyed)
                continue;
            var transform = obj.Transform;
            hash = Add(hash, obj.ActiveInHierarchy ? 1f : 0f);
            hash = Add(hash, transform.LocalPosition);
            hash = Add(hash, transform.LocalRotation);
            hash = Add(hash, transform.LocalScale);
            foreach (var component in obj.Components)
            {
                if (component is RigidBody2D body2D)
                {
                    hash = Add(hash, new Vector3(body2D.Velocity, body2D.AngularVelocity));
                }
                else if (component is RigidBody3D body3D)
                {
                    hash = Add(hash, body3D.Velocity);
                    hash = Add(hash, body3D.AngularVelocity);
                }
            }
        }
        return hash;
    }

    private static uint Add(uint hash, Vector3 value) => Add(Add(Add(hash, value.X), value.Y), value.Z);

    private static uint Add(uint hash, Quaternion value) => Add(Add(Add(Add(hash, value.X), value.Y), value.Z), value.W);

    // FNV-1a over the float's bits.
    private static uint Add(uint hash, float value) => (hash ^ (uint)BitConverter.SingleToInt32Bits(value)) * 16777619u;
}
