using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// The 3D colliders under a press: the ray from the main camera through the screen point, as far as the camera
/// sees, meets the nearest box collider on the layers of <see cref="Mask"/>; its object, or the nearest ancestor that
/// handles the pointer, receives the gesture. A box without a handler lets the press through to the 2D world.
/// </summary>
public sealed class Physics3DPointerHits : IPointerHitTester
{
    private readonly World world;

    public Physics3DPointerHits(World world) => this.world = world;

    public LayerMask Mask { get; set; } = LayerMask.Everything;

    public bool TryHit(Vector2 screenPosition, out SceneObject? receiver)
    {
        receiver = null;
        if (world.GetSystem<PhysicsWorld3D>() is not { } physics || Camera.MainIn(world) is not { } camera)
            return false;
        if (!physics.Raycast(camera.ScreenPointToRay(screenPosition), camera.FarClipPlane - camera.NearClipPlane, Mask, out var hit))
            return false;
        receiver = PointerReceivers.Find(hit.Collider.SceneObject);
        return receiver is not null;
    }
}
