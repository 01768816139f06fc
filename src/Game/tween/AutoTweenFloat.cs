/*
 * Tweens a single float, which is its own channel 0; any other index throws.
 */
namespace Ostratools;

public class AutoTweenFloat : AutoTween<float>
{
    protected override int ValueLength() => 1;

    protected override void OnUpdateValue() => Deliver(CurrentStep().Apply(m_StartValue, m_TargetValue));

    protected override float Channel(float value, int index) =>
        index == 0 ? value : throw ChannelOutOfRange(index);
}
