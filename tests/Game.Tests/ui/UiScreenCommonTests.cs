/*
 * Checks the curtain of the common screen through FadeIn, FadeOut and Fade, with the image's alpha
 * as the measure: 1 is closed, 0 is open. The constructor starts a game and takes the registered
 * screen from the UI manager. The tests then ask for fades, step frames and record which of the
 * passed actions were called.
 */
using Engine.Rendering;
using Game.Tests;

namespace UI.Tests;

/// <summary>The curtain's fades: deferred to the frame end, newest wins, one second on the unscaled clock.</summary>
public sealed class UiScreenCommonTests : IDisposable
{
    private static readonly Color Opaque = new(1f, 1f, 1f, 1f);
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    private readonly GameFixture game = new();
    private readonly UiScreenCommon common;

    public UiScreenCommonTests()
    {
        game.Start();
        game.Step(2);
        common = game.GameManager.uiManager.ScreenCommon.Value!;
    }

    public void Dispose() => game.Dispose();

    private Color Curtain => common.UiElement_Fade.Color;

    [Fact]
    public void FadeInCallsItsActionOnceAboutASecondOfRealTimeAfterTheFrameOfTheCall()
    {
        // Half speed: the fade runs on the unscaled clock and must not take two seconds.
        game.World.Time.TimeScale = 0.5f;
        // The lambda captures the loop's own variable, so it notes the frame in progress. An
        // action called directly within FadeIn would note 0, and one on the scaled clock about
        // 120.
        var calledAt = new List<int>();
        var frame = 0;

        common.FadeIn(1f, () => calledAt.Add(frame));
        for (frame = 1; frame <= 180; frame++)
            game.Step();

        Assert.Equal(Opaque, Curtain);
        var at = Assert.Single(calledAt);
        Assert.InRange(at, 60, 63);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OfTwoFadesAskedForInOneFrameOnlyTheSecondRunsOnAndOnlyItsActionIsCalled(bool fadeInFirst)
    {
        // Half open, so that a fade in either direction has some way to go.
        common.UiElement_Fade.Color = new Color(1f, 1f, 1f, 0.5f);
        var called = new List<string>();
        Action<float, Action?> first = fadeInFirst ? common.FadeIn : common.FadeOut;
        Action<float, Action?> second = fadeInFirst ? common.FadeOut : common.FadeIn;

        first(1f, () => called.Add("first"));
        second(1f, () => called.Add("second"));
        game.StepSeconds(2f);

        Assert.Equal(["second"], called);
        // The second fade decides the end: with the fade-in first, the fade-out wins and the
        // curtain is clear.
        Assert.Equal(fadeInFirst ? Clear : Opaque, Curtain);
    }

    [Fact]
    public void AFadeInAskedForDuringAFadeOutStartsFromTheCurtainAsItIsAndTakesItsFullDuration()
    {
        common.UiElement_Fade.Color = Opaque;
        common.FadeOut(1f, null);
        game.StepSeconds(0.25f);
        var done = 0;

        common.FadeIn(1f, () => done++);
        game.Step();
        var fromHere = Curtain.A;
        game.Step();
        // A fade-in that began afresh would start near 0, and one that jumped to its end would be
        // at 1.
        Assert.InRange(fromHere, 0.05f, 0.5f);
        Assert.InRange(Curtain.A, fromHere + 0.001f, fromHere + 0.2f);
        // Two single frames and 0.9 seconds are still short of the full second, so the action must
        // wait although the curtain had less than the whole way to go.
        game.StepSeconds(0.9f);
        Assert.Equal(0, done);
        game.StepSeconds(0.2f);

        Assert.Equal(1, done);
        Assert.Equal(Opaque, Curtain);
    }

    [Fact]
    public void FadeRunsOnceInTheScreensLifeAndAFadeOutThatComesTooSoonReplacesItsFadeIn()
    {
        var called = new List<string>();

        common.Fade(0.5f, () => called.Add("in"), () => called.Add("out"));
        game.StepSeconds(3f);
        // Only "out" is called: a fade-in that is replaced loses its action as well.
        Assert.Equal(["out"], called);
        Assert.Equal(Clear, Curtain);

        // The second call must change nothing, neither the curtain nor the list of called actions.
        common.Fade(0.5f, () => called.Add("in again"), () => called.Add("out again"));
        game.StepSeconds(3f);
        Assert.Equal(["out"], called);
        Assert.Equal(Clear, Curtain);
    }
}
