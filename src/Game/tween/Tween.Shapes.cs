using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Ostratools;

public static partial class Tween
{
    /// <summary>
    /// The part of an easing that differs between curves: the factor of the span at a given progress.
    /// Shapes are structs used as type arguments, so each curve gets its own compiled frame and no call through a delegate.
    /// </summary>
    private interface IShape
    {
        /// <summary>True when progress counts half-durations (0 to 2, as the in-out and soft-out curves do) rather than durations (0 to 1).</summary>
        static abstract bool CountsHalves { get; }

        static abstract float Factor(float progress);
    }

    /// <summary>
    /// The frame every curve shares: clamp the time into the duration (a negative duration sends every
    /// non-negative time to the end), and stand exactly on the start or end value at no and at full progress,
    /// so that a tween lands exactly on its target.
    /// </summary>
    // Inlined into each arm of the dispatch in Step, so that easing a tween's value makes one call, not two.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static EasingStep Step<TShape>(float time, float duration)
        where TShape : struct, IShape
    {
        if (time < 0f)
            time = 0f;
        else if (time > duration)
            time = duration;

        float progress, full;
        if (TShape.CountsHalves)
        {
            progress = time / (0.5f * duration);
            full = 2f;
        }
        else
        {
            progress = time / duration;
            full = 1f;
        }

        if (progress == 0f)
            return EasingStep.AtStart;
        if (progress == full)
            return EasingStep.AtEnd;
        return EasingStep.Blend(TShape.Factor(progress));
    }

    private static float Ease<TShape>(float startValue, float endValue, float time, float duration)
        where TShape : struct, IShape =>
        Step<TShape>(time, duration).Apply(startValue, endValue);

    private static Vector2 Ease<TShape>(Vector2 startValue, Vector2 endValue, float time, float duration)
        where TShape : struct, IShape =>
        new(Ease<TShape>(startValue.X, endValue.X, time, duration),
            Ease<TShape>(startValue.Y, endValue.Y, time, duration));

    private static Vector3 Ease<TShape>(Vector3 startValue, Vector3 endValue, float time, float duration)
        where TShape : struct, IShape =>
        new(Ease<TShape>(startValue.X, endValue.X, time, duration),
            Ease<TShape>(startValue.Y, endValue.Y, time, duration),
            Ease<TShape>(startValue.Z, endValue.Z, time, duration));

    private static Color Ease<TShape>(Color startValue, Color endValue, float time, float duration)
        where TShape : struct, IShape =>
        new(Ease<TShape>(startValue.R, endValue.R, time, duration),
            Ease<TShape>(startValue.G, endValue.G, time, duration),
            Ease<TShape>(startValue.B, endValue.B, time, duration),
            Ease<TShape>(startValue.A, endValue.A, time, duration));

    private static float Cube(float x) => x * x * x;
    private static float Fifth(float x) => x * x * x * x * x;
    private static float Seventh(float x) => x * x * x * x * x * x * x;

    // Single-precision 2π.
    private const float TwoPi = 6.2831855f;

    private readonly struct LinearShape : IShape
    {
        public static bool CountsHalves => false;
        public static float Factor(float p) => p;
    }

    private readonly struct CubeInShape : IShape
    {
        public static bool CountsHalves => false;
        public static float Factor(float p) => Cube(p);
    }

    private readonly struct QuintInShape : IShape
    {
        public static bool CountsHalves => false;
        public static float Factor(float p) => Fifth(p);
    }

    private readonly struct SeptInShape : IShape
    {
        public static bool CountsHalves => false;
        public static float Factor(float p) => Seventh(p);
    }

    private readonly struct CubeOutShape : IShape
    {
        public static bool CountsHalves => false;
        public static float Factor(float p) => Cube(p - 1f) + 1f;
    }

    private readonly struct QuintOutShape : IShape
    {
        public static bool CountsHalves => false;
        public static float Factor(float p) => Fifth(p - 1f) + 1f;
    }

    private readonly struct SeptOutShape : IShape
    {
        public static bool CountsHalves => false;
        public static float Factor(float p) => Seventh(p - 1f) + 1f;
    }

    private readonly struct CubeInOutShape : IShape
    {
        public static bool CountsHalves => true;
        public static float Factor(float q) => q < 1f ? Cube(q) / 2f : (Cube(q - 2f) + 2f) / 2f;
    }

    private readonly struct QuintInOutShape : IShape
    {
        public static bool CountsHalves => true;
        public static float Factor(float q) => q < 1f ? Fifth(q) / 2f : (Fifth(q - 2f) + 2f) / 2f;
    }

    private readonly struct SeptInOutShape : IShape
    {
        public static bool CountsHalves => true;
        public static float Factor(float q) => q < 1f ? Seventh(q) / 2f : (Seventh(q - 2f) + 2f) / 2f;
    }

    // The soft-out curves open with a short power ease-in of the opposite degree and close with a flattened
    // ease-out of the named degree; the joins (0.559, 0.497, 0.341) are where the two pieces meet to 1e-4 of the span.
    private readonly struct CubeSoftOutShape : IShape
    {
        public static bool CountsHalves => true;
        public static float Factor(float q) => q < 0.559f ? 8f * Seventh(q) : (0.5772f * Cube(q - 2f) + 2f) / 2f;
    }

    private readonly struct QuintSoftOutShape : IShape
    {
        public static bool CountsHalves => true;
        public static float Factor(float q) => q < 0.497f ? 8f * Fifth(q) : (0.1975f * Fifth(q - 2f) + 2f) / 2f;
    }

    private readonly struct SeptSoftOutShape : IShape
    {
        public static bool CountsHalves => true;
        public static float Factor(float q) => q < 0.341f ? 8f * Cube(q) : (0.03948f * Seventh(q - 2f) + 2f) / 2f;
    }

    // Rises along 1 − sin(x)/x, peaks at 1.1 of the span at p = 0.8567 and settles back on a parabola.
    private readonly struct OvershootShape : IShape
    {
        public static bool CountsHalves => false;

        public static float Factor(float p)
        {
            if (p < 0.6069f)
            {
                var x = TwoPi * (p * p);
                return 1f - MathF.Sin(x) / x;
            }

            if (p < 0.8586f)
            {
                var fromPeak = p - 0.8567f;
                return 1.1f - 6.7f * (fromPeak * fromPeak);
            }

            var fromEnd = p - 1f;
            return 1f + 5f * (fromEnd * fromEnd);
        }
    }

    // A quartic climb to the end by p = 0.75 (3.16 × 0.75⁴ = 0.99984), then one dip to 0.875 and back.
    private readonly struct BounceShape : IShape
    {
        public static bool CountsHalves => false;

        public static float Factor(float p)
        {
            if (p < 0.75f)
                return 3.16f * (p * p * p * p);
            var fromDip = p - 0.875f;
            return 0.875f + 8f * (fromDip * fromDip);
        }
    }
}
