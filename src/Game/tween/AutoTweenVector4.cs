/*
 * Tweens a four-component vector, W included, by easing each component as a plain float and
 * delivering the rebuilt vector.
 */
using System.Numerics;

namespace Ostratools;

public class AutoTweenVector4 : AutoTween<Vector4>
{
    protected override int ValueLength() => 4;

    protected override void OnUpdateValue()
    {
        var step = CurrentStep();
        Deliver(new Vector4(step.Apply(m_StartValue.X, m_TargetValue.X),
            step.Apply(m_StartValue.Y, m_TargetValue.Y),
            step.Apply(m_StartValue.Z, m_TargetValue.Z),
            step.Apply(m_StartValue.W, m_TargetValue.W)));
    }

    /// <summary>
    /// The four arms match ValueLength(), so a change to one needs the other.
    /// </summary>
    protected override float Channel(Vector4 value, int index) => index switch
    {
        0 => value.X,
        1 => value.Y,
        2 => value.Z,
        3 => value.W,
        _ => throw ChannelOutOfRange(index),
    };
}
