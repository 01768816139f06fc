/*
 * Answers pointer hit tests from a plain list of rectangles, so gesture tests can place objects on
 * the screen without a camera or physics. Add registers a region and TryHit walks the list in that
 * order.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>A stand-in world: square regions of the screen, each covered by one object, the first listed on top.</summary>
internal sealed class RegionHitTester : IPointerHitTester
{
    private readonly List<(Vector2 Min, Vector2 Max, SceneObject Object)> regions = new();

    public RegionHitTester Add(SceneObject obj, float minX, float minY, float maxX, float maxY)
    {
        regions.Add((new Vector2(minX, minY), new Vector2(maxX, maxY), obj));
        return this;
    }

    public bool TryHit(Vector2 screenPosition, out SceneObject? receiver)
    {
        foreach (var (min, max, obj) in regions)
        {
            // The edges belong to the region.
            if (screenPosition.X < min.X || screenPosition.Y < min.Y || screenPosition.X > max.X || screenPosition.Y > max.Y)
                continue;
            // A region whose object yields no receiver does not block the pointer; the search goes
            // on to the regions below.
            receiver = PointerReceivers.Find(obj);
            if (receiver is not null)
                return true;
        }
        receiver = null;
        return false;
    }
}
