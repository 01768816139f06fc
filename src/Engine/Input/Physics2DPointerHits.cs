using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// The 2D world under a press: the main camera turns the screen point into a world point, and of the 2D colliders
/// on the layers of <see cref="Mask"/> that contain it (triggers as the physics world's query setting says), the one
/// nearest the camera whose object, or an ancestor, handles the pointer receives the gesture. Colliders without a
/// handler let the press through.
/// </summary>
public sealed class Physics2DPointerHits : IPointerHitTester
{
    private readonly World world;
    private readonly List<Collider2D> overlaps = new();

    public Physics2DPointerHits(World world) => this.world = world;

    public LayerMask Mask { get; set; } = LayerMask.Everything;

    public bool TryHit(Vector2 screenPosition, out SceneObject? receiver)
    {
        receiver = null;
        if (world.GetSystem<PhysicsWorld2D>() is not { } physics || Camera.MainIn(world) is not { } camera)
            return false;
        var point = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
        overlaps.Clear();
        physics.OverlapPoint(new Vector2(point.X, point.Y), Mask, overlaps);
        var nearest = float.PositiveInfinity;
        foreach (var collider in overlaps)
        {
            var depth = collider.Transform.Position.Z;
            if (depth >= nearest || PointerReceivers.Find(collider.SceneObject) is not { } found)
                continue;
            nearest = depth;
            receiver = found;
        }
        overlaps.Clear();
        return receiver is not null;
    }
}
