/*
 * Plays the headless game twice over one data folder, so that the consent accepted by a tap in the
 * first run must be read back from storage by the second, which then reaches the first level
 * without the panel.
 */
using Engine.Core;
using Engine.UI;
using Game.Tests;

namespace UI.Tests;

/// <summary>The consent panel of the shipped root scene, pressed through the pointer.</summary>
public sealed class ConsentPanelTests
{
    /// <summary>
    /// `Single` throws when the scene has no such object or more than one, so a renamed panel fails
    /// here rather than passing as hidden.
    /// </summary>
    private static SceneObject Panel(HeadlessGame game) => game.World.Scenes.Loaded[0].Objects.Single(obj => obj.Name == "ConsentPanel");

    [Fact]
    public void TheFirstRunShowsThePanelUntilTheAcceptLoadsTheFirstLevelAndALaterRunGoesStraightToIt()
    {
        using var first = new HeadlessGame();
        first.Advertising.IsInitialized = true;
        first.Start();
        first.Frames(5);
        Assert.True(Panel(first).ActiveInHierarchy);

        var button = first.GameManager.GDPRAcceptButton;
        first.Tap(first.Session.Canvas.CanvasToScreen(button.GetComponent<RectTransform>()!.Rect.Center));

        Assert.False(Panel(first).ActiveInHierarchy);
        Assert.True(first.GameManager.dataManager.Data.RulesAccepted);
        first.RunUntil(() => first.ActiveLevel is not null, maxSeconds: 1f, "the first level after the accept");
        Assert.Equal(0, first.ActiveLevel!.Id);

        // Both games live until the method ends and are disposed in reverse order, so the first
        // outlasts the second that reads its folder.
        using var next = new HeadlessGame(dataFolder: first.DataFolder);
        next.Advertising.IsInitialized = true;
        next.Start();
        next.Frames(1);
        Assert.False(Panel(next).ActiveInHierarchy);
        next.RunUntil(() => next.ActiveLevel is not null, maxSeconds: 1f, "the first level on a later run");
        Assert.Equal(0, next.ActiveLevel!.Id);
    }
}
