namespace Ostratools;

/// <summary>An integer tween eases the value as a float and rounds each in-between value to the nearest integer, a half to the even one.</summary>
public class AutoTweenInt : AutoTween<int>
{
    protected override int ValueLength() => 1;

    private protected override bool PassesReadFailuresOn => true;

    protected override void OnUpdateValue() => Deliver((int)MathF.Round(CurrentStep().Apply(m_StartValue, m_TargetValue), MidpointRounding.ToEven));

    protected override float Channel(int value, int index) =>
        index == 0 ? value : throw ChannelOutOfRange(index);
}
