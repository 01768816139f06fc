/*
 * Gives callers a stateless function for each built-in easing curve, for floats, two- and
 * three-component vectors and colours. Each one only picks a shape type and passes its arguments
 * to Ease, which clamps the time, turns it into progress, asks the shape for a factor and blends
 * start towards end, channel by channel. The tween objects reach the same shapes through EasingOf,
 * so changing a shape alters both these functions and running tweens. Time and duration must share
 * a unit, since only their ratio counts.
 */
using System.Numerics;
using Engine.Rendering;

namespace Ostratools;

public static partial class Tween
{
    /// <summary>
    /// The factor is the progress itself: from 0 to 10, time 1 of duration 4 gives 2.5. A time
    /// below 0 counts as 0, and one past a positive duration gives the end value exactly.
    /// </summary>
    public static float Linear(float startValue, float endValue, float time, float duration) => Ease<LinearShape>(startValue, endValue, time, duration);
    /// <summary>
    /// The vector forms ease each component as a separate float with the same time and duration, so
    /// under this curve the point moves along a straight line at constant speed.
    /// </summary>
    public static Vector2 Linear(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<LinearShape>(startValue, endValue, time, duration);
    public static Vector3 Linear(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<LinearShape>(startValue, endValue, time, duration);
    /// <summary>
    /// Alpha is eased like the other three channels, so a fade needs only a different alpha in the
    /// end colour.
    /// </summary>
    public static Color Linear(Color startValue, Color endValue, float time, float duration) => Ease<LinearShape>(startValue, endValue, time, duration);

    /// <summary>
    /// Passes the end value before settling on it: from 0 to 10, progress 0.5 gives about 3.63,
    /// 0.8567 gives 11 and 0.9 gives 10.5.
    /// </summary>
    public static float Overshoot(float startValue, float endValue, float time, float duration) => Ease<OvershootShape>(startValue, endValue, time, duration);
    public static Vector2 Overshoot(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<OvershootShape>(startValue, endValue, time, duration);
    public static Vector3 Overshoot(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<OvershootShape>(startValue, endValue, time, duration);
    /// <summary>
    /// The factor is not limited to 1, so a channel going from 0 to 1 reaches about 1.1 near the
    /// peak, and that value goes into the new colour.
    /// </summary>
    public static Color Overshoot(Color startValue, Color endValue, float time, float duration) => Ease<OvershootShape>(startValue, endValue, time, duration);

    /// <summary>
    /// Reaches the end early, falls back an eighth of the span and returns: from 0 to 10, progress
    /// 0.5 gives 1.975, 0.75 gives 10 and 0.875 gives 8.75.
    /// </summary>
    public static float Bounce(float startValue, float endValue, float time, float duration) => Ease<BounceShape>(startValue, endValue, time, duration);
    public static Vector2 Bounce(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<BounceShape>(startValue, endValue, time, duration);
    public static Vector3 Bounce(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<BounceShape>(startValue, endValue, time, duration);
    public static Color Bounce(Color startValue, Color endValue, float time, float duration) => Ease<BounceShape>(startValue, endValue, time, duration);

    /// <summary>
    /// Starts slowly and is fastest at the end, as the factor is progress cubed: halfway from 0 to
    /// 10 gives 1.25.
    /// </summary>
    public static float CubeIn(float startValue, float endValue, float time, float duration) => Ease<CubeInShape>(startValue, endValue, time, duration);
    public static Vector2 CubeIn(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<CubeInShape>(startValue, endValue, time, duration);
    public static Vector3 CubeIn(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<CubeInShape>(startValue, endValue, time, duration);
    public static Color CubeIn(Color startValue, Color endValue, float time, float duration) => Ease<CubeInShape>(startValue, endValue, time, duration);

    /// <summary>
    /// Mirror of CubeIn, fast first and slowing into the end: halfway from 0 to 10 the factor is
    /// (-0.5)³ + 1 = 0.875, giving 8.75.
    /// </summary>
    public static float CubeOut(float startValue, float endValue, float time, float duration) => Ease<CubeOutShape>(startValue, endValue, time, duration);
    public static Vector2 CubeOut(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<CubeOutShape>(startValue, endValue, time, duration);
    public static Vector3 CubeOut(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<CubeOutShape>(startValue, endValue, time, duration);
    public static Color CubeOut(Color startValue, Color endValue, float time, float duration) => Ease<CubeOutShape>(startValue, endValue, time, duration);

    /// <summary>
    /// Progress counts half-durations here, so a quarter of the time is 0.5 and gives 0.5³ / 2 =
    /// 0.0625 of the span. The two halves meet at exactly 0.5.
    /// </summary>
    public static float CubeInOut(float startValue, float endValue, float time, float duration) => Ease<CubeInOutShape>(startValue, endValue, time, duration);
    public static Vector2 CubeInOut(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<CubeInOutShape>(startValue, endValue, time, duration);
    public static Vector3 CubeInOut(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<CubeInOutShape>(startValue, endValue, time, duration);
    public static Color CubeInOut(Color startValue, Color endValue, float time, float duration) => Ease<CubeInOutShape>(startValue, endValue, time, duration);

    /// <summary>
    /// Despite the name, it opens on a seventh power and only then follows a cube. From 0 to 10, a
    /// quarter of the time gives 0.625 and half gives 7.114, well ahead of CubeInOut's 5.
    /// </summary>
    public static float CubeSoftOut(float startValue, float endValue, float time, float duration) => Ease<CubeSoftOutShape>(startValue, endValue, time, duration);
    public static Vector2 CubeSoftOut(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<CubeSoftOutShape>(startValue, endValue, time, duration);
    public static Vector3 CubeSoftOut(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<CubeSoftOutShape>(startValue, endValue, time, duration);
    public static Color CubeSoftOut(Color startValue, Color endValue, float time, float duration) => Ease<CubeSoftOutShape>(startValue, endValue, time, duration);

    /// <summary>
    /// The fifth power holds back longer than CubeIn: halfway from 0 to 10 gives 0.3125.
    /// </summary>
    public static float QuintIn(float startValue, float endValue, float time, float duration) => Ease<QuintInShape>(startValue, endValue, time, duration);
    public static Vector2 QuintIn(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<QuintInShape>(startValue, endValue, time, duration);
    public static Vector3 QuintIn(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<QuintInShape>(startValue, endValue, time, duration);
    public static Color QuintIn(Color startValue, Color endValue, float time, float duration) => Ease<QuintInShape>(startValue, endValue, time, duration);

    /// <summary>
    /// Covers most of the span early: halfway from 0 to 10 gives 9.6875, leaving the second half
    /// for a slow approach.
    /// </summary>
    public static float QuintOut(float startValue, float endValue, float time, float duration) => Ease<QuintOutShape>(startValue, endValue, time, duration);
    public static Vector2 QuintOut(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<QuintOutShape>(startValue, endValue, time, duration);
    public static Vector3 QuintOut(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<QuintOutShape>(startValue, endValue, time, duration);
    public static Color QuintOut(Color startValue, Color endValue, float time, float duration) => Ease<QuintOutShape>(startValue, endValue, time, duration);

    /// <summary>
    /// Steeper in the middle than CubeInOut: from 0 to 10, a quarter of the time gives 0.15625,
    /// half gives 5 and three quarters gives 9.84375.
    /// </summary>
    public static float QuintInOut(float startValue, float endValue, float time, float duration) => Ease<QuintInOutShape>(startValue, endValue, time, duration);
    public static Vector2 QuintInOut(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<QuintInOutShape>(startValue, endValue, time, duration);
    public static Vector3 QuintInOut(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<QuintInOutShape>(startValue, endValue, time, duration);
    public static Color QuintInOut(Color startValue, Color endValue, float time, float duration) => Ease<QuintInOutShape>(startValue, endValue, time, duration);

    /// <summary>
    /// Both pieces use the fifth power, switching just before a quarter of the time. From 0 to 10,
    /// a fifth of the time gives 0.8192 and half gives 9.0125.
    /// </summary>
    public static float QuintSoftOut(float startValue, float endValue, float time, float duration) => Ease<QuintSoftOutShape>(startValue, endValue, time, duration);
    public static Vector2 QuintSoftOut(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<QuintSoftOutShape>(startValue, endValue, time, duration);
    public static Vector3 QuintSoftOut(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<QuintSoftOutShape>(startValue, endValue, time, duration);
    public static Color QuintSoftOut(Color startValue, Color endValue, float time, float duration) => Ease<QuintSoftOutShape>(startValue, endValue, time, duration);

    /// <summary>
    /// The latest starter of the three power ease-ins: halfway from 0 to 10 gives only 0.078125.
    /// </summary>
    public static float SeptIn(float startValue, float endValue, float time, float duration) => Ease<SeptInShape>(startValue, endValue, time, duration);
    public static Vector2 SeptIn(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<SeptInShape>(startValue, endValue, time, duration);
    public static Vector3 SeptIn(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<SeptInShape>(startValue, endValue, time, duration);
    public static Color SeptIn(Color startValue, Color endValue, float time, float duration) => Ease<SeptInShape>(startValue, endValue, time, duration);

    /// <summary>
    /// Nearly arrived by the middle: halfway from 0 to 10 gives 9.921875.
    /// </summary>
    public static float SeptOut(float startValue, float endValue, float time, float duration) => Ease<SeptOutShape>(startValue, endValue, time, duration);
    public static Vector2 SeptOut(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<SeptOutShape>(startValue, endValue, time, duration);
    public static Vector3 SeptOut(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<SeptOutShape>(startValue, endValue, time, duration);
    public static Color SeptOut(Color startValue, Color endValue, float time, float duration) => Ease<SeptOutShape>(startValue, endValue, time, duration);

    /// <summary>
    /// The sharpest middle of the in-out curves: from 0 to 10, a quarter of the time gives
    /// 0.0390625, yet half still gives 5.
    /// </summary>
    public static float SeptInOut(float startValue, float endValue, float time, float duration) => Ease<SeptInOutShape>(startValue, endValue, time, duration);
    public static Vector2 SeptInOut(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<SeptInOutShape>(startValue, endValue, time, duration);
    public static Vector3 SeptInOut(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<SeptInOutShape>(startValue, endValue, time, duration);
    public static Color SeptInOut(Color startValue, Color endValue, float time, float duration) => Ease<SeptInOutShape>(startValue, endValue, time, duration);

    /// <summary>
    /// Opens on a cube and closes on a flattened seventh power. From 0 to 10, a tenth of the time
    /// gives 0.64 and half gives 9.8026.
    /// </summary>
    public static float SeptSoftOut(float startValue, float endValue, float time, float duration) => Ease<SeptSoftOutShape>(startValue, endValue, time, duration);
    public static Vector2 SeptSoftOut(Vector2 startValue, Vector2 endValue, float time, float duration) => Ease<SeptSoftOutShape>(startValue, endValue, time, duration);
    public static Vector3 SeptSoftOut(Vector3 startValue, Vector3 endValue, float time, float duration) => Ease<SeptSoftOutShape>(startValue, endValue, time, duration);
    public static Color SeptSoftOut(Color startValue, Color endValue, float time, float duration) => Ease<SeptSoftOutShape>(startValue, endValue, time, duration);
}
