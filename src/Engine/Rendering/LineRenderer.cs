/*
 * Holds an editable point list and turns it into one line command per frame. Bounds and Submit
 * each convert the points to world space, but only Submit goes through RenderMatrix, so a
 * deformation changes the drawn line and not its bounds.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A polyline of some width with round joints (ropes). Points are in world space, or in the object's local space
/// when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Points = new();

    public float Width = 0.08f;

    public Color Color = new(0.42f, 0.29f, 0.17f);

    public bool UseWorldSpace = true;

    /// <summary>
    /// Reused between frames so that Submit allocates only when the points outgrow it.
    /// </summary>
    private Vector3[] scratch = new Vector3[16];

    public int PositionCount => Points.Count;

    /// <summary>
    /// Replaces an existing point only; an index outside the list throws.
    /// </summary>
    public void SetPosition(int index, Vector3 position) => Points[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        Points.Clear();
        foreach (var p in positions)
            Points.Add(p);
    }

    public override Bounds Bounds
    {
        get
        {
            if (Points.Count == 0)
                return new Bounds(Transform.Position, default);
            var min = WorldPoint(0);
            var max = min;
            for (var i = 1; i < Points.Count; i++)
            {
                var p = WorldPoint(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            // Pads by half the width in x and y only, leaving depth exact.
            var half = new Vector3(Width * 0.5f, Width * 0.5f, 0f);
            return Bounds.FromMinMax(min - half, max + half);
        }
    }

    public override void Submit(DrawList list)
    {
        if (Points.Count < 2 || Color.A <= 0f)
            return;
        // Growth at least doubles: 20 points against 16 slots gives 32.
        if (scratch.Length < Points.Count)
            scratch = new Vector3[Math.Max(Points.Count, scratch.Length * 2)];
        var matrix = RenderMatrix;
        for (var i = 0; i < Points.Count; i++)
            scratch[i] = UseWorldSpace ? Points[i] : Vector3.Transform(Points[i], matrix);
        list.AddLine(scratch.AsSpan(0, Points.Count), Width, Color);
    }

    private Vector3 WorldPoint(int index) => UseWorldSpace ? Points[index] : Transform.TransformPoint(Points[index]);
}
