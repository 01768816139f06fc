using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Maths;

namespace Shatterball.Bench.Maths;

/// <summary>
/// What the simulation pays for maths that is the same on every machine: each of the engine's portable operations
/// over 1024 inputs beside the <c>MathF</c> or <c>System.Numerics</c> call it replaced, which is the baseline of its
/// category (a body's pose each step takes a sine and a cosine, a moved transform an arctangent, a child transform
/// a matrix product, a collider's outline a point transform per corner).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PortableMathBenchmark
{
    private const int Count = 1024;

    private readonly float[] angles = new float[Count];
    private readonly Vector3[] points = new Vector3[Count];
    private readonly Matrix4x4[] matrices = new Matrix4x4[Count];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(3);
        for (var i = 0; i < Count; i++)
        {
            // Body angles: a few turns either way, as balls roll.
            angles[i] = (random.NextSingle() - 0.5f) * 40f;
            points[i] = new Vector3(random.NextSingle() * 10f, random.NextSingle() * 10f, 0f);
            var axis = Vector3.Normalize(new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle() + 0.1f));
            matrices[i] = PortableMath.Compose(new Vector3(1f + random.NextSingle()), PortableMath.AxisAngle(axis, angles[i]), points[i]);
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("sin+cos")]
    public float LibrarySinCos()
    {
        var sum = 0f;
        foreach (var angle in angles)
            sum += MathF.Sin(angle) + MathF.Cos(angle);
        return sum;
    }

    [Benchmark, BenchmarkCategory("sin+cos")]
    public float PortableSinCos()
    {
        var sum = 0f;
        foreach (var angle in angles)
            sum += PortableMath.Sin(angle) + PortableMath.Cos(angle);
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("atan2")]
    public float LibraryAtan2()
    {
        var sum = 0f;
        for (var i = 1; i < Count; i++)
            sum += MathF.Atan2(angles[i], angles[i - 1]);
        return sum;
    }

    [Benchmark, BenchmarkCategory("atan2")]
    public float PortableAtan2()
    {
        var sum = 0f;
        for (var i = 1; i < Count; i++)
            sum += PortableMath.Atan2(angles[i], angles[i - 1]);
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("matrix product")]
    public float NumericsMultiply()
    {
        var sum = 0f;
        for (var i = 1; i < Count; i++)
            sum += (matrices[i] * matrices[i - 1]).M41;
        return sum;
    }

    [Benchmark, BenchmarkCategory("matrix product")]
    public float PortableMultiply()
    {
        var sum = 0f;
        for (var i = 1; i < Count; i++)
            sum += PortableMath.Multiply(matrices[i], matrices[i - 1]).M41;
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("point transform")]
    public float NumericsTransform()
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++)
            sum += Vector3.Transform(points[i], matrices[i]).Y;
        return sum;
    }

    [Benchmark, BenchmarkCategory("point transform")]
    public float PortableTransform()
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++)
            sum += PortableMath.TransformPoint(points[i], matrices[i]).Y;
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("inverse")]
    public float NumericsInvert()
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++)
        {
            Matrix4x4.Invert(matrices[i], out var inverse);
            sum += inverse.M42;
        }
        return sum;
    }

    [Benchmark, BenchmarkCategory("inverse")]
    public float PortableInvert()
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++)
        {
            PortableMath.InvertAffine(matrices[i], out var inverse);
            sum += inverse.M42;
        }
        return sum;
    }
}
