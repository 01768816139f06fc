using System.Numerics;
using Engine.Core;
using Engine.Physics3D;
using Engine.Rendering;

/// <summary>
/// The shards a broken bottle has let go, while they may still be seen. A shard touches nothing, so it would fall
/// for as long as the level lasts; once the camera can never see it again (below the view and not rising, or at
/// rest out of sight) its object is switched off and costs neither a physics step nor a draw until the level
/// unloads, which takes it with the rest of the scene.
/// </summary>
internal sealed class FallingShards
{
    // A unit (96 design pixels) is far more than a camera shake moves the drawn view, so a shard is never switched
    // off where the player could still catch the last of it.
    private const float MarginOutOfView = 1f;

    // A design pixel (1/96 unit) a second: a shard slower than that, with nothing pulling it, has stopped for good.
    private const float RestSpeedSquared = 1f / 96f / 96f;

    private readonly List<Shard> shards = new();

    public int Count => shards.Count;

    /// <summary>Watches <paramref name="shard"/> from now on, if it has a 3D body: without one it never moves by itself.</summary>
    public void Add(Transform shard)
    {
        if (shard.SceneObject.GetComponent<RigidBody3D>() is { } body)
            shards.Add(new Shard(body, shard.SceneObject.GetComponent<Renderer>()));
    }

    /// <summary>Switches off every watched shard that <paramref name="camera"/> can never see again and stops watching it.</summary>
    public void SwitchOffThoseGoneForGood(Camera camera, Vector3 gravity)
    {
        var view = camera.Transform.Position;
        var viewBottom = view.Y - camera.OrthographicSize;
        for (var i = shards.Count - 1; i >= 0; i--)
        {
            var shard = shards[i];
            if (shard.Body.IsDestroyed)
                RemoveAt(i);
            else if (shard.Body.SceneObject.ActiveInHierarchy && IsGoneForGood(shard, camera, viewBottom, gravity))
            {
                shard.Body.SceneObject.SetActive(false);
                RemoveAt(i);
            }
        }
    }

    // A shard still in Broken moves with the bottle too, whose body, its colliders off, can only fall: that never
    // brings a shard below the view back up, nor moves one at rest, so the shard's own body decides.
    private static bool IsGoneForGood(in Shard shard, Camera camera, float viewBottom, Vector3 gravity)
    {
        var body = shard.Body;
        var bounds = shard.Renderer is { IsDestroyed: false } renderer ? renderer.Bounds : new Bounds(body.Position, default);
        if (camera.IsVisible(bounds with { Extents = bounds.Extents + new Vector3(MarginOutOfView, MarginOutOfView, 0f) }))
            return false;
        if (body.IsKinematic)
            return true;
        var pull = body.UseGravity ? gravity : Vector3.Zero;
        var velocity = body.Velocity;
        if (bounds.Max.Y < viewBottom && velocity.Y <= 0f && pull.Y <= 0f)
            return true;
        return pull == Vector3.Zero && velocity.LengthSquared() <= RestSpeedSquared;
    }

    private void RemoveAt(int index)
    {
        // Order does not matter here, so the last shard fills the gap instead of every later one moving up.
        var last = shards.Count - 1;
        shards[index] = shards[last];
        shards.RemoveAt(last);
    }

    private readonly record struct Shard(RigidBody3D Body, Renderer? Renderer);
}
