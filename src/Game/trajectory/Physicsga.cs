using Engine.Core;

namespace Quenby;

/// <summary>Factories that attach physics previews to objects.</summary>
public static class Physicsga
{
    /// <summary>Creates a trajectory renderer on a new object at the origin of <paramref name="parentTransform"/>; it has woken when this returns.</summary>
    public static TrajectoryRenderer CreateTrajectoryRenderer(Transform parentTransform)
    {
        var obj = parentTransform.SceneObject.World.CreateObject();
        obj.Transform.SetParent(parentTransform);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Name = "TrajectoryRenderer";
        obj.HideInHierarchy = true;
        return obj.AddComponent<TrajectoryRenderer>();
    }
}
