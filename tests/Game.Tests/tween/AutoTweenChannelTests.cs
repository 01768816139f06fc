/*
 * Checks how the int, Vector3 and Color tweens split their value into float channels. The private
 * subclasses expose the inherited ValueLength and GetValue, so a test can fill a tween with
 * Initialize and read its channels directly, without a world. The bool passed to Read picks the
 * side: false reads through the start getter, true through the target getter.
 */
using System.Numerics;
using Engine.Rendering;
using static Ostratools.Tween;

namespace Ostratools.Tests;

public class AutoTweenChannelTests
{
    private sealed class OpenIntTween : AutoTweenInt
    {
        public int Channels => ValueLength();
        public float Read(bool isEnd, int index) => GetValue(isEnd, index);
    }

    private sealed class OpenVector3Tween : AutoTweenVector3
    {
        public int Channels => ValueLength();
        public float Read(bool isEnd, int index) => GetValue(isEnd, index);
    }

    private sealed class OpenColorTween : AutoTweenColor
    {
        public int Channels => ValueLength();
        public float Read(bool isEnd, int index) => GetValue(isEnd, index);
    }

    // A delay keeps the tween from starting, so it needs no module and no clock.
    private const float Waiting = 1f;

    [Fact]
    public void ChannelsAreReadAfreshThroughTheGettersInTheirOrder()
    {
        var start = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var tween = new OpenColorTween();
        tween.Initialize(_ => { }, () => start, () => Color.White, 1f, Waiting, TweenType.Linear, null, null, false, 7);

        Assert.Equal(4, tween.Channels);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f }, Enumerable.Range(0, 4).Select(i => tween.Read(false, i)));
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, Enumerable.Range(0, 4).Select(i => tween.Read(true, i)));

        // The getter captures this variable, so changing it after Initialize must show in the next
        // read. A tween that had copied its start value would still give 0.4 for channel 3.
        start = new Color(0.9f, 0.8f, 0.7f, 0.6f);
        Assert.Equal(0.6f, tween.Read(false, 3));
    }

    [Fact]
    public void AVectorHasItsComponentsAsChannelsAndAnIntegerItsValueAsAFloat()
    {
        var vector = new OpenVector3Tween();
        vector.Initialize(_ => { }, () => new Vector3(1f, 2f, 3f), () => new Vector3(-1f, -2f, -3f), 1f, Waiting, TweenType.Linear, null, null, false, 1);
        var integer = new OpenIntTween();
        // 16777217 is 2^24 + 1, the first positive whole number a float can't hold. It lies
        // halfway between 16777216 and 16777218 and rounds to 16777216.
        integer.Initialize(_ => { }, () => -7, () => 16777217, 1f, Waiting, TweenType.Linear, null, null, false, 2);

        Assert.Equal((3, 1), (vector.Channels, integer.Channels));
        Assert.Equal(new[] { 1f, 2f, 3f }, Enumerable.Range(0, 3).Select(i => vector.Read(false, i)));
        Assert.Equal(-3f, vector.Read(true, 2));
        Assert.Equal(-7f, integer.Read(false, 0));
        Assert.Equal(16777216f, integer.Read(true, 0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void AChannelOutsideTheValueIsRefused(int index)
    {
        var tween = new OpenColorTween();
        tween.Initialize(_ => { }, () => Color.Black, () => Color.White, 1f, Waiting, TweenType.Linear, null, null, false, 1);

        // A colour has channels 0 to 3, so -1 and 4 are the nearest indexes on either side.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => tween.Read(false, index));

        Assert.Contains("4 channels", error.Message);
    }

    [Fact]
    public void AMissingGetterIsNamed()
    {
        var tween = new OpenColorTween();
        // Initialize accepts the null target getter; the error comes when that side is read and
        // names the tween by the id 3 given here.
        tween.Initialize(_ => { }, () => Color.Black, null, 1f, Waiting, TweenType.Linear, null, null, false, 3);

        var error = Assert.Throws<InvalidOperationException>(() => tween.Read(true, 0));

        Assert.Contains("Tween 3", error.Message);
        Assert.Contains("target value getter", error.Message);
    }
}
