using Engine.Core;
namespace Engine.Animation;

/// <summary>
/// A keyed float curve. Between two keys it follows the cubic Hermite spline given by their values,
/// the left key's out-tangent and the right key's in-tangent; before the first key and after the last
/// it holds that key's value. A curve without keys evaluates to 0.
/// The keys are fixed when the curve is built, so a curve can be shared between animations.
/// </summary>
public sealed class AnimationCurve : IAsset
{
    private readonly Keyframe[] keys;

    /// <summary>Builds a curve from copies of <paramref name="keys"/>, put in time order (keys at equal times keep their given order).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (var i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time))
                throw new ArgumentException($"Key {i} has time {keys[i].Time}; a key's time must be a finite number.", nameof(keys));
        }

        this.keys = keys.OrderBy(key => key.Time).ToArray();
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>A copy of the keys in time order; changing it leaves the curve as it is.</summary>
    public Keyframe[] Keys => (Keyframe[])keys.Clone();

    public float Evaluate(float time)
    {
        if (keys.Length == 0)
            return 0f;
        if (time <= keys[0].Time)
            return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time)
            return keys[last].Value;

        var right = FirstKeyAfter(time);
        ref readonly var from = ref keys[right - 1];
        ref readonly var to = ref keys[right];
        var span = to.Time - from.Time;
        var s = (time - from.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        // Hermite basis: h00 = 2s³ − 3s² + 1, h10 = s³ − 2s² + s, h01 = −2s³ + 3s², h11 = s³ − s²;
        // tangents are slopes per unit of time, so they are scaled by the segment's length.
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * from.Value + h10 * span * from.OutTangent + h01 * to.Value + h11 * span * to.InTangent;
    }

    // The caller has made sure that time lies strictly between the first and the last key,
    // so the answer is in 1..Length-1 and the key before it is strictly earlier than time.
    private int FirstKeyAfter(float time)
    {
        var low = 1;
        var high = keys.Length - 1;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (keys[middle].Time > time)
                high = middle;
            else
                low = middle + 1;
        }

        return low;
    }
}
