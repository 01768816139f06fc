namespace Ostratools;

public sealed class AutoTweenFloat : AutoTween<float>
{
    protected override int ValueLength() => 1;

    protected override float EasedValue() => Ease(m_StartValue, m_TargetValue);

    protected override float Channel(float value, int index) =>
        index == 0 ? value : throw ChannelOutOfRange(index);
}
