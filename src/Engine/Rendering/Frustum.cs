using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The six planes of a camera's view volume (left, right, bottom, top, near, far), normals pointing inwards:
/// a point is inside when <c>Plane.DotCoordinate(plane, point) ≥ 0</c> for all six.
/// </summary>
public readonly struct Frustum
{
    public Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        Left = left;
        Right = right;
        Bottom = bottom;
        Top = top;
        Near = near;
        Far = far;
    }

    public Plane Left { get; }
    public Plane Right { get; }
    public Plane Bottom { get; }
    public Plane Top { get; }
    public Plane Near { get; }
    public Plane Far { get; }

    /// <summary>
    /// True when the box intersects the volume or lies inside it. Each plane is tested with the box corner
    /// furthest along its normal, so a box is rejected only when it lies wholly behind one plane.
    /// </summary>
    public bool Intersects(in Bounds bounds) =>
        InFront(Left, bounds) && InFront(Right, bounds) && InFront(Bottom, bounds) &&
        InFront(Top, bounds) && InFront(Near, bounds) && InFront(Far, bounds);

    private static bool InFront(Plane plane, in Bounds bounds)
    {
        var reach = Vector3.Dot(Vector3.Abs(plane.Normal), bounds.Extents);
        return Plane.DotCoordinate(plane, bounds.Center) + reach >= 0f;
    }
}
