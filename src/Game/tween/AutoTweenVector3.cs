/*
 * Tweens a three-component vector by easing X, Y and Z separately and delivering one rebuilt
 * vector per update.
 */
using System.Numerics;

namespace Ostratools;

public class AutoTweenVector3 : AutoTween<Vector3>
{
    protected override int ValueLength() => 3;

    protected override void OnUpdateValue()
    {
        var step = CurrentStep();
        Deliver(new Vector3(step.Apply(m_StartValue.X, m_TargetValue.X),
            step.Apply(m_StartValue.Y, m_TargetValue.Y),
            step.Apply(m_StartValue.Z, m_TargetValue.Z)));
    }

    /// <summary>
    /// Indices run from 0 to ValueLength() - 1; others throw.
    /// </summary>
    protected override float Channel(Vector3 value, int index) => index switch
    {
        0 => value.X,
        1 => value.Y,
        2 => value.Z,
        _ => throw ChannelOutOfRange(index),
    };
}
