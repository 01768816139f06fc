/*
 * Tweens a two-component vector, easing X and Y separately and delivering them together as one
 * value.
 */
using System.Numerics;

namespace Ostratools;

public class AutoTweenVector2 : AutoTween<Vector2>
{
    protected override int ValueLength() => 2;

    protected override void OnUpdateValue()
    {
        // One step serves both components, keeping them in time.
        var step = CurrentStep();
        Deliver(new Vector2(step.Apply(m_StartValue.X, m_TargetValue.X),
            step.Apply(m_StartValue.Y, m_TargetValue.Y)));
    }

    protected override float Channel(Vector2 value, int index) => index switch
    {
        0 => value.X,
        1 => value.Y,
        _ => throw ChannelOutOfRange(index),
    };
}
