using System.Numerics;

namespace Engine.Rendering;

/// <summary>One particle of a burst: where and when it started and how it flies; its place at any moment follows from these.</summary>
internal struct Particle
{
    public Vector2 Origin;
    public Vector2 Velocity;
    public double BornAt;
    public float Size;
}
