/*
 * Checks how the UI manager reacts when the active level goes and when a new one arrives: the game
 * screen's visibility, the level label and the curtain's fade-out. The tests run a GameFixture,
 * change levels through its level manager and read the results from the common screen and from the
 * fixture's list of "show" and "hide" entries. One theory also varies the order in which the three
 * screens register.
 */
using Engine.Rendering;
using Game.Tests;
using Ostratools;
using R3;

namespace UI.Tests;

/// <summary>How the UI manager, once all three screens have registered, follows the active level.</summary>
public sealed class UiManagerBindingTests
{
    private static readonly Type[] Screens = [typeof(UiScreenGame), typeof(UiScreenMenu), typeof(UiScreenCommon)];

    /// <summary>
    /// Yields the six orders of three screens: three choices for the first, two for the second, and
    /// Single takes the one left over.
    /// </summary>
    public static TheoryData<Type, Type, Type> RegistrationOrders()
    {
        var orders = new TheoryData<Type, Type, Type>();
        foreach (var first in Screens)
        foreach (var second in Screens.Except([first]))
            orders.Add(first, second, Screens.Except([first, second]).Single());
        return orders;
    }

    [Theory]
    [MemberData(nameof(RegistrationOrders))]
    public void ScreensRegisteringInAnyOrderBindTheManagerExactlyOnce(Type first, Type second, Type third)
    {
        // A second game in the fixture's default order gives the subscription count to compare
        // with, so no fixed number has to be kept up to date here.
        using var shipped = new GameFixture().StartInLevel();
        using var game = new GameFixture { ScreenOrder = [first, second, third] };
        game.StartInLevel();
        Assert.Equal("LEVEL 1", Common(game).LevelLabel.Text);
        // A second binding would hold a second set of subscriptions, for the whole run.
        Assert.Equal(shipped.World.OwnedSubscriptionCount, game.World.OwnedSubscriptionCount);
        StartPlay(game);

        Reload(game);

        Assert.Equal(["show", "hide", "show"], game.ScreenGameVisibility);
    }

    [Theory]
    [InlineData(-1, "LEVEL 1")]
    [InlineData(8, "LEVEL 10")]
    public void TheLabelNamesTheLevelByItsIdPlusOne(int lastCompletedLevel, string label)
    {
        using var game = new GameFixture(levelCount: 10);
        game.StartInLevel(lastCompletedLevel);

        // The level after the last completed one is active: -1 gives id 0 and "LEVEL 1", 8 gives
        // id 9 and "LEVEL 10".
        Assert.Equal(lastCompletedLevel + 1, game.ActiveLevel!.Id);
        Assert.Equal(label, Common(game).LevelLabel.Text);
    }

    [Fact]
    public void AReloadHidesTheScreenAndStartsAFadeOutAsTheOldLevelGoesThenLabelsAndShowsAsTheNewOneArrives()
    {
        using var game = new GameFixture();
        game.StartInLevel();
        StartPlay(game);
        var screen = game.ScreenGameVisibility;
        var common = Common(game);
        // An opaque curtain and an empty label make the work of the reload visible; both would
        // otherwise hold their final values already.
        common.UiElement_Fade.Color = Color.White;
        common.LevelLabel.Text = "";

        var seen = new List<string>();
        // Skip(1) drops the current value, which is delivered on subscribing. The text is built
        // inside the callback, so it captures the state at the very moment of the change.
        game.GameManager.levelManager.ActiveLevel.Skip(1).Subscribe(level => seen.Add(level is null
            ? $"gone: {string.Join(", ", screen)}"
            : $"arrived: {string.Join(", ", screen)}, label '{common.LevelLabel.Text}', fades running {RunningFades(game)}"));
        game.GameManager.levelManager.ReloadActiveLevel();
        game.StepSeconds(2f);

        Assert.Equal(["gone: show, hide", "arrived: show, hide, show, label 'LEVEL 1', fades running 1"], seen);
        Assert.Equal(0f, common.UiElement_Fade.Color.A);
    }

    [Fact]
    public void TheFadeOutOfAnArrivingLevelReplacesTheOneOfTheLevelThatWentAndTakesAWholeSecond()
    {
        using var game = new GameFixture();
        game.StartInLevel();
        var curtain = Common(game).UiElement_Fade;
        curtain.Color = Color.White;
        var levels = game.GameManager.levelManager;

        // A reload drawn out: the old level goes, and the new one takes half a second to arrive.
        levels.UnloadLevel(0);
        game.RunUntil(() => levels.ActiveLevel.Value is null);
        game.StepSeconds(0.5f);
        var left = curtain.Color.A;
        levels.LoadLevel(0);
        game.RunUntil(() => levels.ActiveLevel.Value is not null);
        var framesToClear = game.RunUntil(() => curtain.Color.A == 0f);

        // The first fade-out was under way but not finished. Had it simply run on, the curtain
        // would have been clear after about 30 more frames; a fresh one needs about 60.
        Assert.InRange(left, 0.0001f, 0.5f);
        Assert.InRange(framesToClear, 59, 63);
    }

    /// <summary>
    /// Reads the tween module's whole count, so an unrelated tween running at that moment would be
    /// counted as a fade too.
    /// </summary>
    private static int RunningFades(GameFixture game) => game.World.FindFirst<TweenModule>()?.activeTweenCount ?? 0;

    private static UiScreenCommon Common(GameFixture game) => game.GameManager.uiManager.ScreenCommon.Value!;

    /// <summary>The first tap of a run starts play under the menu and shows the game screen.</summary>
    private static void StartPlay(GameFixture game) => game.ActiveLevel!.TouchController.OnPointerClick(default);

    private static void Reload(GameFixture game)
    {
        var old = game.ActiveLevel;
        game.GameManager.levelManager.ReloadActiveLevel();
        // Both conditions are needed: the old level may still be active at first, and between the
        // two levels there is none.
        game.RunUntil(() => game.ActiveLevel is not null && game.ActiveLevel != old);
    }
}
