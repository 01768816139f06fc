/*
 * Checks that, once the pool is filled, neither updating tweens nor creating and completing them
 * allocates memory. The delegates that use the fields are made once in the constructor, because a
 * lambda capturing them at the call would be a new object each time and spoil the measurement.
 */
using Engine.Rendering;
using static Ostratools.Tween;

namespace Ostratools.Tests;

public class TweenAllocationTests
{
    private const float Frame = 1f / 60f;

    private float floatSink;
    private Color colorSink;
    private readonly Action<float> setFloat;
    private readonly Action<Color> setColor;
    private readonly Action onComplete;
    private int completions;

    public TweenAllocationTests()
    {
        setFloat = value => floatSink = value;
        setColor = value => colorSink = value;
        onComplete = () => completions++;
    }

    [Fact]
    public void UpdatingRunningTweensAllocatesNothing()
    {
        using var world = TweenWorld.WithWarmModule();
        for (var i = 0; i < 200; i++)
        {
            // A duration of a million seconds keeps the tweens running through the measured
            // frames, so 400 are still active at the end.
            TweenModule.TweenFloat(setFloat, 0f, i, 1e6f);
            TweenModule.TweenColor(setColor, Color.Black, Color.White, 1e6f, scaledTime: true);
        }
        world.Step(Frame, frames: 10);

        var allocated = Game.Tests.SteadyState.LeastAllocated(5, () => world.Step(Frame, frames: 120));

        Assert.Equal(0, allocated);
        Assert.Equal(400, world.Module.activeTweenCount);
    }

    [Fact]
    public void CreatingAndCompletingPooledTweensAllocatesNothing()
    {
        using var world = TweenWorld.WithWarmModule();
        void Cycle()
        {
            for (var i = 0; i < 50; i++)
            {
                TweenModule.TweenFloat(setFloat, static () => 0f, static () => 1f, 0f, callback: onComplete);
                TweenModule.TweenColor(setColor, Color.Black, Color.White, 0f, callback: onComplete);
                TweenModule.TweenFloat(setFloat, static () => 0f, 1f, 0f, delay: Frame, callback: onComplete);
            }
            // The tweens without delay complete in the first frame; the delayed ones start there
            // and complete in the second.
            world.Step(Frame, frames: 2);
        }

        // Fills the pool, so that the measured cycles can take their tweens from it.
        Cycle();
        var allocated = Game.Tests.SteadyState.LeastAllocated(5, () =>
        {
            for (var i = 0; i < 20; i++)
                Cycle();
        });

        Assert.Equal(0, allocated);
        // One warm-up cycle and 5 * 20 measured ones, each completing 3 * 50 tweens.
        Assert.Equal(101 * 150, completions);
        Assert.Equal(0, world.Module.activeTweenCount);
    }
}
