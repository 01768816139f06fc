using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// One layer of hit testing at press time (the UI, the 3D world, the 2D world). <see cref="PointerInput"/> asks
/// its testers in the order they were added.
/// </summary>
public interface IPointerHitTester
{
    /// <summary>
    /// Looks under a screen point. Returns true when the search ends here: with the object that receives the
    /// gesture, or with null when something takes the pointer without handling it (a UI panel covering the level).
    /// Returns false to let the next tester look.
    /// </summary>
    bool TryHit(Vector2 screenPosition, out SceneObject? receiver);
}
