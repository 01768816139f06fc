/*
 * Tweens a colour by easing red, green, blue and alpha separately between the stored start and
 * target, then delivering one rebuilt colour.
 */
using Engine.Rendering;

namespace Ostratools;

public class AutoTweenColor : AutoTween<Color>
{
    protected override int ValueLength() => 4;

    protected override void OnUpdateValue()
    {
        // Taken once per update, so all four channels share one progress.
        var step = CurrentStep();
        Deliver(new Color(step.Apply(m_StartValue.R, m_TargetValue.R),
            step.Apply(m_StartValue.G, m_TargetValue.G),
            step.Apply(m_StartValue.B, m_TargetValue.B),
            step.Apply(m_StartValue.A, m_TargetValue.A)));
    }

    protected override float Channel(Color value, int index) => index switch
    {
        0 => value.R,
        1 => value.G,
        2 => value.B,
        3 => value.A,
        _ => throw ChannelOutOfRange(index),
    };
}
