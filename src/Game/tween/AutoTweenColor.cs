using Engine.Rendering;

namespace Ostratools;

public sealed class AutoTweenColor : AutoTween<Color>
{
    protected override int ValueLength() => 4;

    protected override Color EasedValue() =>
        new(Ease(m_StartValue.R, m_TargetValue.R),
            Ease(m_StartValue.G, m_TargetValue.G),
            Ease(m_StartValue.B, m_TargetValue.B),
            Ease(m_StartValue.A, m_TargetValue.A));

    protected override float Channel(Color value, int index) => index switch
    {
        0 => value.R,
        1 => value.G,
        2 => value.B,
        3 => value.A,
        _ => throw ChannelOutOfRange(index),
    };
}
