using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Ostratools;
using static Ostratools.Tween;

namespace Shatterball.Bench.Tween;

/// <summary>
/// One frame of 1,000 running float tweens and 1,000 running colour tweens, against a bare loop that evaluates the
/// same easing for the same 5,000 channels (once with the easing fixed in the code, once read from data) and one
/// that does a tween's own arithmetic and hand-over; all report time per tween.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    private const int TweensPerType = 1000;
    private const int Tweens = 2 * TweensPerType;
    private const float Frame = 1f / 60f;
    // Long enough that no tween completes while the benchmark runs.
    private const float Duration = 1e6f;

    private World world = null!;
    // The module's static operations reach the current world; the benchmark's thread stays in this one.
    private WorldScope entered;
    private readonly float[] floatValues = new float[TweensPerType];
    private readonly Color[] colorValues = new Color[TweensPerType];
    private readonly float[] floatTargets = new float[TweensPerType];
    private readonly Color[] colorTargets = new Color[TweensPerType];
    private readonly TweenType[] floatTypes = new TweenType[TweensPerType];
    private readonly TweenType[] colorTypes = new TweenType[TweensPerType];
    private float elapsed;
    private float floatSink;
    private Color colorSink;
    private Action<float> setFloat = null!;
    private Action<Color> setColor = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        entered = world.Enter();
        world.Scenes.CreateEmpty("bench");
        setFloat = value => floatSink = value;
        setColor = value => colorSink = value;
        Array.Fill(floatTypes, TweenType.EaseOutQuint);
        Array.Fill(colorTypes, TweenType.EaseOutQuint);
        for (var i = 0; i < TweensPerType; i++)
        {
            floatTargets[i] = i;
            colorTargets[i] = new Color(i / 1000f, 1f - i / 1000f, 0.5f, 0f);
            TweenModule.TweenFloat(setFloat, 0f, floatTargets[i], Duration);
            TweenModule.TweenColor(setColor, Color.White, colorTargets[i], Duration);
        }
        for (var i = 0; i < 10; i++)
            world.Step(Frame);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Tweens)]
    public void BareEasingLoop()
    {
        elapsed += Frame;
        for (var i = 0; i < TweensPerType; i++)
            floatValues[i] = Evaluate(TweenType.EaseOutQuint, 0f, floatTargets[i], elapsed, Duration);
        for (var i = 0; i < TweensPerType; i++)
        {
            var target = colorTargets[i];
            colorValues[i] = new Color(
                Evaluate(TweenType.EaseOutQuint, 1f, target.R, elapsed, Duration),
                Evaluate(TweenType.EaseOutQuint, 1f, target.G, elapsed, Duration),
                Evaluate(TweenType.EaseOutQuint, 1f, target.B, elapsed, Duration),
                Evaluate(TweenType.EaseOutQuint, 1f, target.A, elapsed, Duration));
        }
    }

    /// <summary>The same loop with the easing read from data per value, as a tween must: the JIT can no longer fold it.</summary>
    [Benchmark(OperationsPerInvoke = Tweens)]
    public void BareEasingLoopByType()
    {
        elapsed += Frame;
        for (var i = 0; i < TweensPerType; i++)
            floatValues[i] = Evaluate(floatTypes[i], 0f, floatTargets[i], elapsed, Duration);
        for (var i = 0; i < TweensPerType; i++)
        {
            var target = colorTargets[i];
            var type = colorTypes[i];
            colorValues[i] = new Color(
                Evaluate(type, 1f, target.R, elapsed, Duration),
                Evaluate(type, 1f, target.G, elapsed, Duration),
                Evaluate(type, 1f, target.B, elapsed, Duration),
                Evaluate(type, 1f, target.A, elapsed, Duration));
        }
    }

    /// <summary>
    /// The arithmetic and hand-over a tween does, without the tween: one easing step per value, applied to each of
    /// its channels, and the value handed to an update action. What the module costs beyond this is its bookkeeping.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Tweens)]
    public void BareStepLoopWithUpdateActions()
    {
        elapsed += Frame;
        for (var i = 0; i < TweensPerType; i++)
            setFloat(Step(TweenType.EaseOutQuint, elapsed, Duration, null).Apply(0f, floatTargets[i]));
        for (var i = 0; i < TweensPerType; i++)
        {
            var target = colorTargets[i];
            var step = Step(TweenType.EaseOutQuint, elapsed, Duration, null);
            setColor(new Color(step.Apply(1f, target.R), step.Apply(1f, target.G), step.Apply(1f, target.B), step.Apply(1f, target.A)));
        }
    }

    [Benchmark(OperationsPerInvoke = Tweens)]
    public void TweenModuleFrame() => world.Step(Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        entered.Dispose();
        GC.KeepAlive((floatSink, colorSink));
    }
}
