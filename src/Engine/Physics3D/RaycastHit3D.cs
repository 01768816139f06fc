using System.Numerics;

namespace Engine.Physics3D;

/// <summary>Where a 3D ray met a box collider.</summary>
public readonly struct RaycastHit3D
{
    internal RaycastHit3D(BoxCollider3D collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public BoxCollider3D Collider { get; }

    public Vector3 Point { get; }

    /// <summary>Unit normal of the face the ray entered, in world space.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance along the ray from its origin.</summary>
    public float Distance { get; }
}
