using System.Numerics;

namespace Ostratools;

public sealed class AutoTweenVector4 : AutoTween<Vector4>
{
    protected override int ValueLength() => 4;

    protected override Vector4 EasedValue() =>
        new(Ease(m_StartValue.X, m_TargetValue.X),
            Ease(m_StartValue.Y, m_TargetValue.Y),
            Ease(m_StartValue.Z, m_TargetValue.Z),
            Ease(m_StartValue.W, m_TargetValue.W));

    protected override float Channel(Vector4 value, int index) => index switch
    {
        0 => value.X,
        1 => value.Y,
        2 => value.Z,
        3 => value.W,
        _ => throw ChannelOutOfRange(index),
    };
}
