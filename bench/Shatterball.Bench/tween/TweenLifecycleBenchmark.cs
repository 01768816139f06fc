using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Ostratools;

namespace Shatterball.Bench.Tween;

/// <summary>
/// Creating a tween and completing it, with warm pools: a batch of zero-length tweens is created and one frame
/// completes them all (final value, callback, release). Time and bytes are per tween.
/// </summary>
[MemoryDiagnoser]
public class TweenLifecycleBenchmark
{
    private const int Batch = 1000;
    private const float Frame = 1f / 60f;

    private World world = null!;
    // The module's static operations reach the current world; the benchmark's thread stays in this one.
    private WorldScope entered;
    private float floatSink;
    private Color colorSink;
    private int completions;
    private Action<float> setFloat = null!;
    private Action<Color> setColor = null!;
    private Action onComplete = null!;
    private Func<float> getStart = null!;
    private Func<float> getTarget = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        entered = world.Enter();
        world.Scenes.CreateEmpty("bench");
        setFloat = value => floatSink = value;
        setColor = value => colorSink = value;
        onComplete = () => completions++;
        getStart = () => 0f;
        getTarget = () => 1f;
        // Fills every pool used below and spends the module's first frame.
        GetterAndGetterFloat();
        ValueAndValueFloat();
        ValueAndValueColor();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void GetterAndGetterFloat()
    {
        for (var i = 0; i < Batch; i++)
            TweenModule.TweenFloat(setFloat, getStart, getTarget, 0f, callback: onComplete);
        world.Step(Frame);
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void ValueAndValueFloat()
    {
        for (var i = 0; i < Batch; i++)
            TweenModule.TweenFloat(setFloat, 0f, i, 0f, callback: onComplete);
        world.Step(Frame);
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void ValueAndValueColor()
    {
        for (var i = 0; i < Batch; i++)
            TweenModule.TweenColor(setColor, Color.White, Color.Clear, 0f, callback: onComplete);
        world.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        entered.Dispose();
        GC.KeepAlive((floatSink, colorSink, completions));
    }
}
